using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>The audio controller of a scene with one source per effect; the menu adds its looping music.</summary>
internal static class SceneAudio
{
    /// <summary>Kills come in bursts of a dozen a second: each plays up to 6 % higher or lower, so a burst sounds like
    /// a skirmish and not like one sample repeated.</summary>
    public const float KillPitchVariation = 0.06f;

    public static AudioController Build(GameObject root, bool game)
    {
        var go = new GameObject("AudioController", root.Transform);
        var audio = go.AddComponent<AudioController>();
        audio.KillBall = Source(go, SoundNames.KillBall, 0.12f);
        audio.KillBall.PitchVariation = KillPitchVariation;
        audio.WinLevel = Source(go, SoundNames.WinLevel, 2f);
        audio.Fail = Source(go, SoundNames.Fail, 0.5f);
        audio.Coin = Source(go, SoundNames.Coin, 0.3f);
        audio.EventArmy = Source(go, SoundNames.EventArmy, 1.2f);
        audio.Select = Source(go, SoundNames.Select, 0.6f);
        audio.Purchase = Source(go, SoundNames.Purchase, 0.5f);
        audio.Click = Source(go, SoundNames.Click, 0.05f);
        audio.Success = Source(go, SoundNames.Success, 0.8f);
        if (game) audio.UnderAttack = Source(go, SoundNames.UnderAttack, 0.4f);
        if (!game)
        {
            audio.BackGroundMenuMusic = Source(go, SoundNames.MenuMusic, 40f);
            audio.BackGroundMenuMusic.Loop = true;
            audio.BackGroundMenuMusic.Bus = AudioBus.Music;
            audio.BackGroundMenuMusic.PlayOnLoad = true;
        }
        return audio;
    }

    private static AudioSource Source(GameObject owner, string name, float seconds)
    {
        var source = new GameObject(name + "Sound", owner.Transform).AddComponent<AudioSource>();
        // The host's sound bank has the real clip; without a host it is silent and lasts the given seconds.
        source.Clip = SoundBank.Get(name, seconds);
        return source;
    }
}
