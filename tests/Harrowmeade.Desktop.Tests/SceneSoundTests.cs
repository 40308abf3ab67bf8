using Harrowmeade.Audio;
using Harrowmeade.Game;
using Harrowmeade.Platform;

namespace Harrowmeade.Desktop.Tests;

/// <summary>
/// A scene asks the sound bank for its clips by name, and a name the synthesiser does not make gives a silent
/// stand-in: a misspelt or forgotten sound would go unheard without a word. Both real scenes are built the way a
/// run builds them, over the synthesiser's clips.
/// </summary>
public sealed class SceneSoundTests
{
    [Fact]
    public void Every_sound_a_scene_asks_for_is_one_the_synthesiser_makes()
    {
        SoundBank.Clear();
        SoundSynth.RegisterAll();
        try
        {
            DebugLog.EchoToConsole = false;
            var device = new DeviceInfo { NetworkReachableOverride = false, PersistentDataPath = TestFolders.New("scene-sounds") };
            var host = new HeadlessHost(GameEntry.CreateScenes(), device, seed: 2);
            host.Load(GameEntry.MenuScene);
            var asked = new SortedDictionary<string, bool>(StringComparer.Ordinal);
            Collect(host, asked);
            GameEntry.StartMatch();
            Assert.True(host.RunUntil(() => host.Engine.ActiveSceneIndex == GameEntry.GameScene, 600), "the match did not start");
            Collect(host, asked);

            var silent = asked.Where(a => !a.Value).Select(a => a.Key).ToList();
            Assert.True(silent.Count == 0, "asked for but never synthesised: " + string.Join(", ", silent));
            // The menu's music and every effect of both scenes are asked for: nothing the synthesiser makes is dead weight.
            Assert.Equal(SoundNames.All.Order(StringComparer.Ordinal), asked.Keys);
        }
        finally
        {
            SoundBank.Clear();
        }
    }

    private static void Collect(HeadlessHost host, SortedDictionary<string, bool> asked)
    {
        foreach (var go in host.Engine.Objects)
            if (go.GetComponent<AudioSource>() is { Clip: { } clip })
                asked[clip.Name] = clip.Samples is not null;
    }
}
