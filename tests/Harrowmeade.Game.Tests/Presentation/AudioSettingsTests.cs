/*
 * Works the music and sound switches in a match and in the menu, and checks that the toggles, the
 * profile in SaveInfo, AudioController and the play history agree. Game loads a match with a
 * seeded profile; MenuWithSwitches loads a menu whose switches are built during the load. Either
 * must run before a test reads AudioController.instance, SaveInfo.instance or History, because
 * these are statics that the loaded scene stands behind. Sounds are judged by requests recorded
 * and by IsPlaying, not by samples.
 */
using System.Numerics;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Presentation;

/// <summary>The music and sound switches as the player works them, heard through the silent backend's play history.</summary>
public class AudioSettingsTests
{
    private const string Music = "BackGroundMenuMusic";

    /// <summary>
    /// The name in a pair must equal the entry its request adds to the history. The order counts as
    /// well: the switch-on test compares the new entries with this list in sequence.
    /// </summary>
    private static readonly (string Clip, Action<AudioController> Request)[] Effects =
    [
        ("KillBall", a => a.KillBallPlay()), ("WinLevel", a => a.WinLevelPlay()), ("Fail", a => a.FailPlay()),
        ("Coin", a => a.CoinPlay()), ("EventArmy", a => a.EventArmyPlay()), ("Select", a => a.SelectPlay()),
        ("Purchase", a => a.PurchasePlay()), ("Click", a => a.ClickPlay()), ("Success", a => a.SuccessPlay()),
    ];

    /// <summary>
    /// The two flags go into the profile as part of loading, so the scene starts with them and no
    /// switch has been touched yet.
    /// </summary>
    private static MatchRig Game(bool music = true, bool sounds = true)
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 1, player: 1, more: p => (p.IsMusicsPlay, p.IsSoundsPlay) = (music, sounds));
        return rig;
    }

    /// <summary>
    /// Single throws unless exactly one object in the scene carries AudioSettings, so a second
    /// settings window would break the tests that use this.
    /// </summary>
    private static AudioSettings SettingsOf(MatchRig rig) =>
        rig.Host.Engine.Objects.Select(o => o.GetComponent<AudioSettings>()).OfType<AudioSettings>().Single();

    private static List<string> History => Engine.Current.Audio.History;
    /// <summary>
    /// Counts starts, not sounding time: a clip stopped and started again counts twice.
    /// </summary>
    private static int Plays(string clip) => History.Count(c => c == clip);

    /// <summary>The menu has no switches of its own yet; these stand in for the settings window's, bound the same way.</summary>
    private static AudioSettings MenuWithSwitches(MatchRig rig, bool music)
    {
        AudioSettings? settings = null;
        // Has to be set before Load, which runs it; until then settings is null.
        rig.Designer = (_, game) =>
        {
            if (game) return;
            var canvas = UiKit.CanvasRoot("SettingsCanvas", 1);
            // Both switches are built on whatever the profile says, so one that shows off after
            // loading must have been set from the profile.
            var (musics, _) = UiKit.Switch(canvas, "Music", "Music", SpriteShape.Music, Vector2.Zero, on: true);
            var (sound, _) = UiKit.Switch(canvas, "Sounds", "Sounds", SpriteShape.Sound, new Vector2(0, 90), on: true);
            settings = canvas.AddComponent<AudioSettings>();
            (settings.ToggleMusics, settings.ToggleSounds) = (musics, sound);
            // The value the switch reports is dropped, as SetMusic takes no argument; the toggles
            // are therefore assigned to settings before the listeners are added.
            musics.AddListener(_ => settings.SetMusic());
            sound.AddListener(_ => settings.SetSounds());
        };
        rig.Seed = p => p.IsMusicsPlay = music;
        rig.Load(0);
        return settings!;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_pause_window_switches_show_the_profile_from_the_start(bool music, bool sounds)
    {
        var rig = Game(music, sounds);
        var settings = SettingsOf(rig);
        // A switch holds 1 for on and 0 for off: music on with sounds off must give (1, 0) here
        // and (true, false) in both the controller and the profile.
        Assert.Equal((music ? 1f : 0f, sounds ? 1f : 0f), (settings.ToggleMusics!.Value, settings.ToggleSounds!.Value));
        var audio = AudioController.instance!;
        Assert.Equal((music, sounds), (audio.MusicIsPlay, audio.SoundsIsPlay));
        Assert.Equal((music, sounds), (SaveInfo.instance!.IsMusicsPlay, SaveInfo.instance.IsSoundsPlay));
    }

    [Fact]
    public void With_sounds_switched_off_no_effect_plays_and_switching_on_makes_the_next_request_heard()
    {
        var rig = Game();
        var settings = SettingsOf(rig);
        var audio = AudioController.instance!;

        settings.ToggleSounds!.Value = 0;
        Assert.False(SaveInfo.instance!.IsSoundsPlay);
        // Serves both halves of the test. The requests made while off add nothing, so skipping
        // this many entries later leaves just the nine made after switching on.
        int before = History.Count;
        foreach (var (_, request) in Effects) request(audio);
        Assert.Equal(before, History.Count);

        settings.ToggleSounds.Value = 1;
        Assert.True(SaveInfo.instance.IsSoundsPlay);
        foreach (var (_, request) in Effects) request(audio);
        Assert.Equal(Effects.Select(e => e.Clip), History.Skip(before));
    }

    [Fact]
    public void A_sound_playing_when_sounds_are_switched_off_runs_out()
    {
        var rig = Game();
        var settings = SettingsOf(rig);
        AudioController.instance!.WinLevelPlay();
        settings.ToggleSounds!.Value = 0;
        // The switch holds back new requests but does not stop a clip under way. No frame runs in
        // between, so the clip cannot have reached its end by itself.
        Assert.True(AudioController.instance.WinLevel!.IsPlaying);
    }

    [Fact]
    public void In_the_menu_music_switched_on_while_on_keeps_playing_and_switched_off_stops_at_once()
    {
        var rig = new MatchRig();
        var settings = MenuWithSwitches(rig, music: true);
        var music = AudioController.instance!.BackGroundMenuMusic!;
        rig.Host.RunFrames(30);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, Plays(Music));

        // The switch reporting "on" again, as the start-up restore does, must not start the music over.
        settings.SetMusic();
        settings.GetSettings();
        Assert.Equal(1, Plays(Music));
        Assert.True(music.IsPlaying);

        settings.ToggleMusics!.Value = 0;
        // Checked without running a frame: the music must stop within the switch's own call.
        Assert.False(music.IsPlaying);
        Assert.False(SaveInfo.instance!.IsMusicsPlay);
        Assert.False(AudioController.instance.MusicIsPlay);

        settings.ToggleMusics.Value = 1;
        Assert.True(music.IsPlaying);
        // One start from the menu's opening and one from switching on again.
        Assert.Equal(2, Plays(Music));
        Assert.True(SaveInfo.instance.IsMusicsPlay);
    }

    [Fact]
    public void A_menu_opened_with_music_off_is_silent_and_its_switch_shows_off()
    {
        var rig = new MatchRig();
        var settings = MenuWithSwitches(rig, music: false);
        rig.Host.Step();
        Assert.False(AudioController.instance!.BackGroundMenuMusic!.IsPlaying);
        Assert.Equal(0f, settings.ToggleMusics!.Value);
    }

    /// <summary>In a match the music switch only records the choice; the menu that follows honours it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_switched_in_a_match_is_heard_or_not_when_the_menu_loads(bool on)
    {
        // The profile starts with the opposite of the wanted value, so moving the switch is a real
        // change in both rows.
        var rig = Game(music: !on);
        SettingsOf(rig).ToggleMusics!.Value = on ? 1 : 0;
        Assert.Equal(on, SaveInfo.instance!.IsMusicsPlay);
        Assert.Equal(0, Plays(Music));

        rig.Flow.StartScene(0);
        // The scene change is waited for rather than assumed: the index must be the menu's and the
        // menu's translator must exist before its audio is read.
        Assert.True(rig.Host.RunUntil(() => SceneLoader.ActiveIndex == 0 && TranslateControllerMenu.instance is not null, 10));
        rig.Host.Step();
        Assert.Equal(on, AudioController.instance!.BackGroundMenuMusic!.IsPlaying);
        Assert.Equal(on, AudioController.instance.MusicIsPlay);
    }
}
