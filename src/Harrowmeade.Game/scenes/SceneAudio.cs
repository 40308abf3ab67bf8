using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>The audio controller of a scene with one source for every sound the scene has (<see cref="SoundNames.Table"/>).</summary>
internal static class SceneAudio
{
    public static AudioController Build(GameObject root, bool game)
    {
        var go = new GameObject("AudioController", root.Transform);
        var audio = go.AddComponent<AudioController>();
        var scene = game ? SoundScenes.Game : SoundScenes.Menu;
        foreach (var row in SoundNames.Table)
            if (row.Scenes.HasFlag(scene)) audio.Sources[row.Name] = Source(go, row);

        AudioSource? Of(string name) => audio.Sources.GetValueOrDefault(name);
        audio.BackGroundMenuMusic = Of(SoundNames.MenuMusic);
        audio.KillBall = Of(SoundNames.KillBall);
        audio.WinLevel = Of(SoundNames.WinLevel);
        audio.Fail = Of(SoundNames.Fail);
        audio.Coin = Of(SoundNames.Coin);
        audio.EventArmy = Of(SoundNames.EventArmy);
        audio.Select = Of(SoundNames.Select);
        audio.Purchase = Of(SoundNames.Purchase);
        audio.Click = Of(SoundNames.Click);
        audio.Success = Of(SoundNames.Success);
        audio.UnderAttack = Of(SoundNames.UnderAttack);
        return audio;
    }

    private static AudioSource Source(GameObject owner, SoundRow row)
    {
        var source = new GameObject(row.Name + "Sound", owner.Transform).AddComponent<AudioSource>();
        // The host's sound bank has the real clips; without a host the sound is silent and lasts the row's seconds.
        source.Clip = SoundBank.Get(row.Name, row.Seconds);
        if (SoundBank.Variants(row.Name) is { Count: > 1 } variants) source.Variations = variants;
        source.PitchVariation = row.PitchVariation;
        source.Spacing = row.Spacing;
        // A loop is music: it starts with its scene and follows the music volume.
        source.Loop = row.Loop;
        source.PlayOnLoad = row.Loop;
        source.Bus = row.Loop ? AudioBus.Music : AudioBus.Effects;
        return source;
    }
}
