/*
 * Checks that the settings widgets, the audio volumes, the window state and the settings file
 * agree with each other. Scene writes an optional settings file and then loads the menu or a small
 * match, in that order, because the widgets take their starting values from the file. Named then
 * fetches a widget by its object name, and setting its Value stands for the player's move. The
 * effects are read from the audio engine, the percent labels, DisplaySettings and the file on
 * disk.
 */
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Presentation;

/// <summary>The volume sliders and the full-screen switch of both settings windows, over the settings file they keep.</summary>
public class VolumeAndScreenSettingsTests
{
    /// <summary>
    /// Scene 0 is the menu and any other number starts a match of world size 1. Null settings write
    /// no file at all, which is the case of a first start.
    /// </summary>
    private static MatchRig Scene(int scene, string? settings = null, IAudioBackend? audio = null)
    {
        var rig = new MatchRig(audio: audio);
        // Needed before the write, since File.WriteAllText does not create a missing folder.
        Directory.CreateDirectory(rig.Device.PersistentDataPath);
        if (settings is not null) File.WriteAllText(Path.Combine(rig.Device.PersistentDataPath, DisplaySettings.FileName), settings);
        rig.Seed = p => (p.IsNewGame, p.IsMusicsPlay, p.IsSoundsPlay) = (false, true, true);
        if (scene == 0) rig.Load(0);
        else rig.LoadMatch(worldSize: 1, player: 1, more: p => p.IsNewGame = false);
        return rig;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice, so these tests also require the widget
    /// names to be unique in the scene.
    /// </summary>
    private static T Named<T>(MatchRig rig, string name) where T : Component =>
        rig.Host.Engine.Objects.Single(o => o.Name == name).GetComponent<T>()!;

    /// <summary>
    /// Spaces around a number are accepted. Words, fractions, empty values, numbers outside 0 to
    /// 100 and numbers too long for an integer give 100. A line without "=" or without a key is
    /// skipped, and the good line after it still counts: the last case reads 25 for the effects.
    /// </summary>
    [Theory]
    // what the file says -> music %, effects %, colour-blind palette, in the menu's settings and in the pause window
    [InlineData(null, 100, 100, false)]
    [InlineData("MusicVolume=40\nEffectsVolume=70\n", 40, 70, false)]
    [InlineData("MusicVolume= 0 \nEffectsVolume=100\n", 0, 100, false)]
    [InlineData("MusicVolume=loud\nEffectsVolume=300\nColourVision=1\n", 100, 100, true)]
    [InlineData("MusicVolume=-5\nEffectsVolume=50.5\n", 100, 100, false)]
    [InlineData("MusicVolume=99999999999999\nEffectsVolume=\n", 100, 100, false)]
    [InlineData("\0\0\u00ff\u00fe garbage\nMusicVolume\n=30\nEffectsVolume=25\n", 100, 25, false)]
    public void The_sliders_and_the_mixer_start_from_the_settings_file_and_a_spoilt_value_is_its_default(string? file, int music, int effects, bool colourVision)
    {
        foreach (int scene in new[] { 0, 1 })
        {
            var rig = Scene(scene, file);
            Assert.Equal(music, Named<Slider>(rig, "MusicVolumeSlider").Value);
            Assert.Equal(effects, Named<Slider>(rig, "EffectsVolumeSlider").Value);
            Assert.Equal(music + " %", Named<Label>(rig, "MusicVolumePercent").Text);
            // The slider counts in percent and the engine's volume from 0 to 1, so 40 becomes 0.4.
            Assert.Equal(music / 100f, rig.Host.Engine.Audio.Volume(AudioBus.Music));
            Assert.Equal(effects / 100f, rig.Host.Engine.Audio.Volume(AudioBus.Effects));
            Assert.Equal(colourVision ? 1 : 0, Named<Slider>(rig, "ColourVisionSwitch").Value);
        }
    }

    [Fact]
    public void Moving_a_volume_slider_changes_the_mixers_gain_at_once_and_is_kept_for_the_next_start()
    {
        var mixer = new AudioMixer(1000);
        var rig = Scene(0, audio: new MixerAudioBackend(mixer, renderOnUpdate: true));
        Named<Slider>(rig, "MusicVolumeSlider").Value = 50;
        Named<Slider>(rig, "EffectsVolumeSlider").Value = 20;
        // The frames let the mixer reach its new gain and the delayed write reach the file before
        // both are checked.
        rig.Host.RunFrames(30);
        // The mixer's gain is the square of the slider's share: 0.5 × 0.5 = 0.25 for the music and
        // 0.2 × 0.2 = 0.04 for the effects.
        Assert.Equal(0.25f, mixer.BusGain(AudioBus.Music), 4);
        Assert.Equal(0.04f, mixer.BusGain(AudioBus.Effects), 4);
        Assert.Equal("50 %", Named<Label>(rig, "MusicVolumePercent").Text);
        Assert.Equal((50, 20), (DisplaySettings.MusicVolume, DisplaySettings.EffectsVolume));
        var lines = File.ReadAllLines(Path.Combine(rig.Device.PersistentDataPath, DisplaySettings.FileName));
        Assert.Contains("MusicVolume=50", lines);
        Assert.Contains("EffectsVolume=20", lines);
    }

    [Theory]
    // how the drag ends: the slider is left still, the window closes, the game quits, another scene loads
    [InlineData("still")]
    [InlineData("closed")]
    [InlineData("quit")]
    [InlineData("scene")]
    public void A_drag_is_heard_step_by_step_but_the_file_is_written_once_the_value_has_settled(string end)
    {
        var rig = Scene(0, "MusicVolume=40\nEffectsVolume=70\n");
        string file = Path.Combine(rig.Device.PersistentDataPath, DisplaySettings.FileName);
        var window = rig.Host.Engine.Objects.Single(o => o.Name == "WindowSettings");
        // Opened first, so that the "closed" case really goes from open to closed.
        window.SetActive(true);
        var slider = Named<Slider>(rig, "MusicVolumeSlider");
        string last = File.ReadAllText(file);
        int writes = 0;
        // Counts changes of content between two looks, so a write that leaves the same text is not
        // seen.
        void Watch()
        {
            string now = File.ReadAllText(file);
            if (now != last) writes++;
            last = now;
        }

        // Fifty values with one frame each: writing on every move would give fifty writes, while
        // the volume must follow each value before the frame is even run.
        for (int v = 41; v <= 90; v++)
        {
            slider.Value = v;
            Assert.Equal(v / 100f, rig.Host.Engine.Audio.Volume(AudioBus.Music));
            rig.Host.Step();
            Watch();
        }
        switch (end)
        {
            case "still": Assert.True(rig.Host.RunUntil(() => File.ReadAllText(file).Contains("MusicVolume=90"), 600)); break;
            case "closed": window.SetActive(false); rig.Host.Step(); break;
            // No frame is stepped after quitting or loading another scene, so those calls must
            // themselves bring the pending value to the file.
            case "quit": rig.Host.Quit(); break;
            case "scene": rig.Host.Load(0); break;
        }
        // Catches a write made by the ending itself, after the last look in the loop.
        Watch();

        // Leaves room for one write during the drag besides the one that stores the final value.
        Assert.InRange(writes, 1, 2);
        var lines = File.ReadAllLines(file);
        Assert.Contains("MusicVolume=90", lines);
        Assert.Contains("EffectsVolume=70", lines);
        // Looked up again because the load built a new slider, which must start from the value
        // just saved.
        if (end == "scene") Assert.Equal(90, Named<Slider>(rig, "MusicVolumeSlider").Value);
    }

    [Fact]
    public void The_menu_music_plays_on_the_music_bus()
    {
        var rig = Scene(0);
        Assert.Equal(AudioBus.Music, Audio(rig).BackGroundMenuMusic!.Bus);
        Assert.Equal(AudioBus.Effects, Audio(rig).Click!.Bus);
    }

    private static AudioController Audio(MatchRig rig) => rig.Host.Own(AudioController.instance);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_full_screen_switch_asks_the_window_and_follows_it_when_F11_switches(int scene)
    {
        var rig = Scene(scene);
        var asked = new List<bool>();
        // Only records the request and leaves the device's FullScreen as it is; the test changes
        // that itself, playing the window's part.
        rig.Device.FullScreenRequest = asked.Add;
        var toggle = Named<Slider>(rig, "FullScreenSwitch");
        Assert.Equal(0, toggle.Value);

        toggle.Value = 1;
        Assert.Equal([true], asked);
        Assert.True(DisplaySettings.FullScreen);

        // The window went full screen (and later back, as F11 does): the switch shows it without asking again.
        rig.Device.FullScreen = true;
        rig.Host.RunFrames(1);
        rig.Device.FullScreen = false;
        rig.Host.RunFrames(1);
        Assert.Equal(0, toggle.Value);
        // Still the single request from the player's move. Had the switch asked again while
        // following the window, the list would have grown.
        Assert.Equal([true], asked);
    }

    [Fact]
    public void A_phone_has_no_full_screen_switch_nor_key_list()
    {
        // Built directly because Scene has no parameter for a mobile device.
        var rig = new MatchRig(mobile: true);
        rig.Seed = p => p.IsNewGame = false;
        rig.Load(0);
        Assert.DoesNotContain(rig.Host.Engine.Objects, o => o.Name is "FullScreenSwitch" or "TextKeys");
    }
}
