using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>The audio controller of a scene with one source per effect; the menu adds its looping music.</summary>
internal static class SceneAudio
{
    public static AudioController Build(GameObject root, bool game)
    {
        var go = new GameObject("AudioController", root.Transform);
        var audio = go.AddComponent<AudioController>();
        audio.KillBall = Source(go, "KillBall", 0.25f);
        audio.WinLevel = Source(go, "WinLevel", 2f);
        audio.Fail = Source(go, "Fail", 1.5f);
        audio.Coin = Source(go, "Coin", 0.3f);
        audio.EventArmy = Source(go, "EventArmy", 1.2f);
        audio.Select = Source(go, "Select", 0.4f);
        audio.Purchase = Source(go, "Purchase", 0.6f);
        audio.Click = Source(go, "Click", 0.1f);
        audio.Success = Source(go, "Success", 0.8f);
        if (game) audio.UnderAttack = Source(go, "UnderAttack", 0.5f);
        if (!game)
        {
            audio.BackGroundMenuMusic = Source(go, "BackGroundMenuMusic", 90f);
            audio.BackGroundMenuMusic.Loop = true;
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
