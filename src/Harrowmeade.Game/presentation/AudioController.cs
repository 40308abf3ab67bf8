using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Plays the scene's music and its nine effects on request, honouring the profile's music and sound switches.
/// Each effect has one voice: a new request restarts it.
/// </summary>
public sealed class AudioController : Component, IOnCreate, IOnStart
{
    public static AudioController? instance;

    public AudioSource? BackGroundMenuMusic;
    public AudioSource? KillBall;
    public AudioSource? WinLevel;
    public AudioSource? Fail;
    public AudioSource? Coin;
    public AudioSource? EventArmy;
    public AudioSource? Select;
    public AudioSource? Purchase;
    public AudioSource? Click;
    public AudioSource? Success;

    /// <summary>The short warning that one of the player's bases is being taken.</summary>
    public AudioSource? UnderAttack;

    public bool MusicIsPlay;
    public bool SoundsIsPlay;

    public void OnCreate() => instance = this;

    public void OnStart()
    {
        var profile = SaveInfo.instance;
        MusicIsPlay = profile?.IsMusicsPlay ?? false;
        SoundsIsPlay = profile?.IsSoundsPlay ?? false;
        // The player's volumes are display settings, not the profile's: they hold for every scene from its start.
        Engine.Current.Audio.SetVolume(AudioBus.Music, DisplaySettings.MusicVolume / 100f);
        Engine.Current.Audio.SetVolume(AudioBus.Effects, DisplaySettings.EffectsVolume / 100f);
        if (!IsGame && !MusicIsPlay && BackGroundMenuMusic is { } music)
        {
            // The music source starts itself in its own start step, which may come after this one; stopping it
            // alone would let it begin anyway.
            music.PlayOnLoad = false;
            music.Stop();
        }
    }

    private static bool IsGame => GenerateWorld.instance?.IsGame ?? false;

    private void Play(AudioSource? source, bool gameSceneOnly)
    {
        if (!SoundsIsPlay) return;
        if (gameSceneOnly && !IsGame) return;
        if (source is null) return;
        source.Stop();
        source.Play();
    }

    public void KillBallPlay() => Play(KillBall, gameSceneOnly: true);
    public void WinLevelPlay() => Play(WinLevel, gameSceneOnly: true);
    public void FailPlay() => Play(Fail, gameSceneOnly: false);
    public void CoinPlay() => Play(Coin, gameSceneOnly: true);
    public void EventArmyPlay() => Play(EventArmy, gameSceneOnly: true);
    public void SelectPlay() => Play(Select, gameSceneOnly: false);
    public void PurchasePlay() => Play(Purchase, gameSceneOnly: false);
    public void ClickPlay() => Play(Click, gameSceneOnly: false);
    public void SuccessPlay() => Play(Success, gameSceneOnly: false);
    public void UnderAttackPlay() => Play(UnderAttack, gameSceneOnly: true);
}
