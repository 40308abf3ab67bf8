using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Plays the scene's music and its effects on request, honouring the profile's music and sound switches.
/// Each effect has one voice: a new request restarts it (several in one frame make that one voice a little louder).
/// Effects of the battle sound from where they happen on screen, gently left or right; the rest sound in the middle.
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

    /// <summary>
    /// How far aside a battle effect at the screen's edge sounds (0 the middle, 1 one speaker only): at 0.5 the far
    /// speaker still gives half, so the side is heard without a sound leaving one ear.
    /// </summary>
    public float BattlePanWidth = 0.5f;

    /// <summary>
    /// Kills step back by this many dB for <see cref="KillDuckSeconds"/> after any other effect starts in a match:
    /// the stream of a big fight would mask a capture or an alert, and add its peaks to theirs.
    /// </summary>
    public float KillDuckDb = 5f;
    public float KillDuckSeconds = 0.3f;

    private double killDuckUntil = double.NegativeInfinity;

    /// <summary>
    /// A sting of the fight that only repeats what the field and the chat show (a base lost, an alert, a hand-over) is
    /// not heard within this many seconds of the start of another sting of the fight: in a big battle they fall
    /// together, and two or three at once are noise, and loud.
    /// </summary>
    public float FightStingGap = 0.3f;

    // The sting of the fight (a capture, a loss, an alert) that started last, when, and whether it gives way.
    private AudioSource? fightSting;
    private double fightStingTime = double.NegativeInfinity;
    private long fightStingFrame = -1;
    private bool fightStingGivesWay;

    /// <summary>Every source of the scene by its sound's name, the stings beyond the fields above included.</summary>
    public readonly Dictionary<string, AudioSource> Sources = new(StringComparer.Ordinal);

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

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

    private void Play(AudioSource? source, bool gameSceneOnly, float pan = 0)
    {
        if (!SoundsIsPlay) return;
        if (gameSceneOnly && !IsGame) return;
        if (source is null) return;
        if (IsGame)
        {
            double now = Time.UnscaledTime;
            if (source != KillBall) killDuckUntil = now + KillDuckSeconds;
            else source.Volume = now < killDuckUntil ? MathF.Pow(10, -KillDuckDb / 20) : 1;
        }
        source.Pan = pan;
        source.Play();
    }

    private AudioSource? Named(string name) => Sources.GetValueOrDefault(name);

    private void PlayFightSting(AudioSource? source, float pan, bool givesWay)
    {
        if (!SoundsIsPlay || !IsGame || source is null) return;
        double now = Time.UnscaledTime;
        bool close = now - fightStingTime < FightStingGap && fightSting != source;
        if (close && givesWay) return;
        // One that gives way and started in this very frame ends before it is heard.
        if (close && fightStingGivesWay && fightStingFrame == Time.FrameCount) fightSting?.Stop();
        (fightSting, fightStingTime, fightStingFrame, fightStingGivesWay) = (source, now, Time.FrameCount, givesWay);
        Play(source, gameSceneOnly: true, pan);
    }

    /// <summary>Where a point of the field lies across the game camera's view, as a pan; the middle without a camera.</summary>
    public float PanAt(Vector3 world)
    {
        var cam = CameraControl.instance?.GameCamera;
        if (cam is null || cam.IsRemoved || Screen.Width <= 0) return 0;
        var p = cam.WorldToScreenPoint(world, Screen.Width, Screen.Height);
        // Behind the camera the projection mirrors: such a point is heard in the middle rather than on the wrong side.
        if (p.Z <= cam.NearPlane) return 0;
        float across = Math.Clamp(p.X / Screen.Width * 2 - 1, -1, 1);
        return across * BattlePanWidth;
    }

    public void KillBallPlay() => Play(KillBall, gameSceneOnly: true);
    public void KillBallPlay(Vector3 at) => Play(KillBall, gameSceneOnly: true, PanAt(at));
    public void WinLevelPlay() => Play(WinLevel, gameSceneOnly: true);
    public void FailPlay() => Play(Fail, gameSceneOnly: false);
    public void CoinPlay() => Play(Coin, gameSceneOnly: true);
    public void CoinPlay(Vector3 at) => Play(Coin, gameSceneOnly: true, PanAt(at));
    public void EventArmyPlay() => Play(EventArmy, gameSceneOnly: true);
    public void SelectPlay() => Play(Select, gameSceneOnly: false);
    public void SelectPlay(Vector3 at)
    {
        if (IsGame) PlayFightSting(Select, PanAt(at), givesWay: false);
        else Play(Select, gameSceneOnly: false);
    }

    public void PurchasePlay() => Play(Purchase, gameSceneOnly: false);
    public void ClickPlay() => Play(Click, gameSceneOnly: false);
    public void SuccessPlay() => Play(Success, gameSceneOnly: false);
    public void UnderAttackPlay(Vector3 at) => PlayFightSting(UnderAttack, PanAt(at), givesWay: true);

    /// <summary>The match is lost (the refusal of a purchase keeps <see cref="FailPlay"/>).</summary>
    public void DefeatPlay() => Play(Named(SoundNames.Defeat), gameSceneOnly: true);

    /// <summary>One of the player's bases, not his last, has been taken.</summary>
    public void BaseLostPlay(Vector3 at) => PlayFightSting(Named(SoundNames.BaseLost), PanAt(at), givesWay: true);

    /// <summary>The player's army has been handed to another of his bases.</summary>
    public void ArmyHandedOverPlay() => PlayFightSting(Named(SoundNames.ArmyHandedOver), 0, givesWay: true);

    /// <summary>A boss level begins.</summary>
    public void BossLevelPlay() => Play(Named(SoundNames.BossLevel), gameSceneOnly: true);
}
