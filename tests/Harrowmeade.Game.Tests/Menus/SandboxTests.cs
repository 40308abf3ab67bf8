/*
 * Checks that the sandbox screen and the profile agree, and that matches built from extreme
 * sandbox values hold together. Screen tests open the window through its menu button, change a
 * slider, the switch or the profile, and compare the other side. Match tests skip the menu:
 * Sandbox writes the values into the profile as the seed, and the game scene is loaded straight
 * from it. CultureScope fixes the number format for the test that compares number texts.
 */
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Menus;

/// <summary>The sandbox screen's switch and sliders, and matches played with its extremes.</summary>
public class SandboxTests
{
    /// <summary>
    /// Goes through the real menu button, so whatever the screen does on opening has happened
    /// before the settings are returned.
    /// </summary>
    private static ExperimentalModeSettings Open(MenuRig rig)
    {
        rig.OpenWindow("ButtonExperimentalMode", "WindowExperimentalMode");
        return rig.Get<ExperimentalModeSettings>();
    }

    /// <summary>
    /// The order is shared with Values and with the expected lists in the new-profile test; a
    /// slider added or moved here has to be added or moved in those as well.
    /// </summary>
    private static Slider[] Sliders(ExperimentalModeSettings s) =>
    [
        s.SliderWorldSize!, s.SliderProbalityOfEvents!, s.SliderSpeedBalls!, s.SliderTimeSpawnBalls!, s.SliderTimeScale!, s.SliderEnemySpeed!,
        s.SliderChanceSpawnPlayer!, s.SliderChanceSpawnWhite!, s.SliderChanceSpawnBlue!, s.SliderChanceSpawnRed!,
        s.SliderChanceSpawnOrange!, s.SliderChanceSpawnGreen!, s.SliderChanceSpawnYellow!,
    ];

    /// <summary>
    /// The number labels, in the same order as Sliders.
    /// </summary>
    private static Label[] Values(ExperimentalModeSettings s) =>
    [
        s.TextWorldSizeNumber!, s.TextProbalityOfEventsNumber!, s.TextSpeedBallsNumber!, s.TextTimeSpawnBallsNumber!, s.TextTimeScaleNumber!,
        s.TextEnemySpeedNumber!, s.TextChanceSpawnPlayerNumber!, s.TextChanceSpawnWhiteNumber!, s.TextChanceSpawnBlueNumber!,
        s.TextChanceSpawnRedNumber!, s.TextChanceSpawnOrangeNumber!, s.TextChanceSpawnGreenNumber!, s.TextChanceSpawnYellowNumber!,
    ];

    /// <summary>
    /// The expected text is the plain row name plus the marker, so after the change of colour the
    /// red row must lose the marker and become usable again while blue gains it.
    /// </summary>
    [Theory]
    [InlineData("English", " (you)")]
    [InlineData("Russian", " (вы)")]
    public void The_players_own_colour_row_says_so_and_is_greyed_and_follows_a_change_of_colour(string language, string you)
    {
        var rig = MenuRig.Open(p => p.PlayerFractionNumber = (int)Fractions.Red, language: language);
        var s = Open(rig);
        var texts = TranslateControllerMenu.instance!;
        bool rus = language == "Russian";
        rig.Host.RunFrames(1);
        Assert.Equal((rus ? texts.TextExperimentalChanceSpawnRedRus : texts.TextExperimentalChanceSpawnRedEng) + you, texts.TextExperimentalChanceSpawnRed!.Text);
        Assert.False(s.SliderChanceSpawnRed!.Interactable);
        Assert.True(s.SliderChanceSpawnBlue!.Interactable);

        // Written straight to the profile with no event raised; the open screen has to notice it
        // within one frame.
        rig.Profile.PlayerFractionNumber = (int)Fractions.Blue;
        rig.Host.RunFrames(1);
        Assert.Equal(rus ? texts.TextExperimentalChanceSpawnRedRus : texts.TextExperimentalChanceSpawnRedEng, texts.TextExperimentalChanceSpawnRed.Text);
        Assert.EndsWith(you, texts.TextExperimentalChanceSpawnBlue!.Text, StringComparison.Ordinal);
        Assert.True(s.SliderChanceSpawnRed.Interactable);
        Assert.False(s.SliderChanceSpawnBlue.Interactable);
    }

    [Fact]
    public void A_new_profile_shows_its_values_with_the_switch_off_and_the_blocker_over_the_sliders()
    {
        // The texts contain "0.025", which a culture with a decimal comma would show differently.
        using var _ = new CultureScope("en-US");
        var rig = MenuRig.FirstRun();
        // A first run opens with the tutorial; Esc puts it away.
        Assert.True(rig.Object("Training").ActiveSelf);
        rig.PressEscape();
        var s = Open(rig);
        // World size, event chance, ball speed, spawn time, time scale and enemy speed, followed
        // by seven spawn chances of 50.
        Assert.Equal(new[] { 2, 0.025f, 6, 5, 1, 6, 50, 50, 50, 50, 50, 50, 50 }, Sliders(s).Select(x => x.Value));
        Assert.Equal<string>(["2", "0.025", "6", "5", "1", "6", "50", "50", "50", "50", "50", "50", "50"], Values(s).Select(l => l.Text));
        Assert.Equal(0, s.ToggleMode!.Value);
        Assert.True(s.Blocker!.ActiveSelf);
        Assert.False(rig.Profile.IsExperimentalMode);

        // The blocker takes the pointer: a click on a slider under it changes nothing.
        rig.Host.Engine.Widgets.Layout();
        // Aims at nine tenths of the slider's width, far from where 1 lies, so a click that got
        // through the blocker would change the time scale.
        var r = s.SliderTimeScale!.ScreenRect;
        rig.Host.Click(new System.Numerics.Vector2(r.X + r.Width * 0.9f, r.Y + r.Height / 2));
        Assert.Equal(1f, rig.Profile.ExperimentalTimeScale);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(7f)]
    public void Any_non_zero_switch_value_turns_the_mode_on_and_snaps_the_switch_to_1(float value)
    {
        var rig = MenuRig.Open();
        var s = Open(rig);
        // Widens the switch's range so that 7 can be set at all; with a lower maximum the value
        // could be cut before the handler saw it.
        s.ToggleMode!.MaxValue = 10;
        s.ToggleMode.Value = value;
        Assert.Equal(1, s.ToggleMode.Value);
        Assert.True(rig.Profile.IsExperimentalMode);
        Assert.False(s.Blocker!.ActiveSelf);
        s.ToggleMode.Value = 0;
        Assert.False(rig.Profile.IsExperimentalMode);
        Assert.True(s.Blocker.ActiveSelf);
    }

    /// <summary>
    /// The block belongs to the main menu behind the window, so the switch has to reach beyond its
    /// own screen. It is clicked with the pointer, ten pixels in from its corner.
    /// </summary>
    [Fact]
    public void Switching_the_sandbox_covers_the_road_to_the_boss_at_once()
    {
        var rig = MenuRig.Open();
        var block = MenuController.instance!.LevelBarsController!.ExperimentalModeBlock!;
        var s = Open(rig);
        Assert.False(block.ActiveSelf);
        rig.Host.Engine.Widgets.Layout();
        rig.Host.Click(new System.Numerics.Vector2(s.ToggleMode!.ScreenRect.X + 10, s.ToggleMode.ScreenRect.Y + 10));
        Assert.True(rig.Profile.IsExperimentalMode);
        Assert.True(block.ActiveSelf);
    }

    [Fact]
    public void A_chance_is_stored_whole_and_its_slider_snapped_while_the_world_size_slider_stays_where_it_was_put()
    {
        var rig = MenuRig.Open();
        var s = Open(rig);
        // The fraction is cut off, not rounded: 37.6 becomes 37, and the slider is moved to match.
        // The world size is cut the same way, 3.9 to 3, but its slider keeps 3.9. The time scale
        // is stored with its fraction.
        s.SliderChanceSpawnRed!.Value = 37.6f;
        Assert.Equal(37, rig.Profile.ExperimentalChanceSpawnRed);
        Assert.Equal(37, s.SliderChanceSpawnRed.Value);

        s.SliderWorldSize!.Value = 3.9f;
        Assert.Equal(3, rig.Profile.ExperimentalWorldSize);
        Assert.Equal(3.9f, s.SliderWorldSize.Value);

        s.SliderTimeScale!.Value = 2.75f;
        Assert.Equal(2.75f, rig.Profile.ExperimentalTimeScale);
    }

    /// <summary>
    /// The slider runs from 0 to 1. A stored 3 comes back as 1 and -2 as 0, while 0.4 lies inside
    /// and must survive the opening unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, 0f)]
    public void Opening_the_screen_leaves_the_event_chance_alone_unless_it_lies_outside_the_slider(float stored, float shown)
    {
        var rig = MenuRig.Open();
        // Set in memory: a loaded profile has its values bounded already.
        rig.Profile.ExperimentalProbalityOfEvents = stored;
        Open(rig);
        Assert.Equal(shown, rig.Profile.ExperimentalProbalityOfEvents);
    }

    [Fact]
    public void Dragging_a_slider_with_the_mouse_writes_the_profile()
    {
        var rig = MenuRig.Open(p => p.IsExperimentalMode = true);
        var s = Open(rig);
        rig.Host.Engine.Widgets.Layout();
        var r = s.SliderWorldSize!.ScreenRect;
        // One pixel inside the right edge is just short of the maximum of 20. Since the size is
        // stored whole, 19 is as good as 20.
        rig.Host.Click(new System.Numerics.Vector2(r.Right - 1, r.Y + r.Height / 2));
        Assert.InRange(rig.Profile.ExperimentalWorldSize, 19, 20);
    }

    /// <summary>
    /// Builds a seed that sets the sandbox's numbers one by one, so a match does not depend on a
    /// new profile's defaults. The spawn chances are 50 for all seven sides.
    /// </summary>
    private static Action<SaveInfo> Sandbox(int worldSize, float timeScale, float spawnTime = 5) => p =>
    {
        p.IsExperimentalMode = true;
        p.ExperimentalWorldSize = worldSize;
        p.ExperimentalTimeScale = timeScale;
        p.ExperimentalTimeSpawnBalls = spawnTime;
        p.ExperimentalSpeedBalls = 6;
        p.ExperimentalEnemySpeed = 6;
        p.ExperimentalProbalityOfEvents = 0.025f;
        (p.ExperimentalChanceSpawnPlayer, p.ExperimentalChanceSpawnWhite, p.ExperimentalChanceSpawnBlue, p.ExperimentalChanceSpawnRed) = (50, 50, 50, 50);
        (p.ExperimentalChanceSpawnOrange, p.ExperimentalChanceSpawnGreen, p.ExperimentalChanceSpawnYellow) = (50, 50, 50);
    };

    /// <summary>
    /// The largest world the slider allows. It checks the size first, then that floor and walls lie
    /// beyond the field, and last that armies far out can live there.
    /// </summary>
    [Trait("Category", "Slow")]
    [Fact]
    public void A_sandbox_world_of_20_by_20_is_built_inside_its_finish_volumes_and_plays()
    {
        var rig = new MatchRig();
        rig.Seed = Sandbox(20, 1);
        rig.Load(1);
        Assert.Equal(20, rig.Generator.WorldSize);
        Assert.Equal(400, rig.World.AllBaseCaptures.Count);

        var bounds = FieldBounds.instance!;
        // Twenty bases in a row have 19 gaps between them, so the last one stands at 19 platform
        // sizes when the first is at zero.
        float extent = 19 * BattleTuning.PlatformsSize;
        var floor = bounds.Floor!;
        // The floor must reach more than a platform's size past the field at both ends; the open
        // side of each range is left unbounded.
        Assert.InRange(floor.Transform.Position.X - floor.Size.X / 2, float.MinValue, -BattleTuning.PlatformsSize);
        Assert.InRange(floor.Transform.Position.X + floor.Size.X / 2, extent + BattleTuning.PlatformsSize, float.MaxValue);
        Assert.InRange(bounds.East!.Transform.Position.X, extent + BattleTuning.PlatformsSize, float.MaxValue);
        Assert.InRange(bounds.North!.Transform.Position.Z, extent + BattleTuning.PlatformsSize, float.MaxValue);

        // Counted before the match runs, so that the final check can show that more balls came
        // into play than were lost.
        int before = rig.Host.Engine.Objects.Count(o => o.CompareTag(Ball.BallTag) && o.ActiveInHierarchy);
        rig.Host.RunGameSeconds(12);
        Assert.Equal("running", MatchObserver.Result());
        Assert.True(rig.Flow.IsGameStart);
        // Armies far out on the field spawn and keep their balls: none fell out of play through a wall left standing inside.
        var far = rig.World.AllBaseCaptures.Where(b => b.Transform.Position.X > 150 && b.Transform.Position.Z > 150).ToList();
        Assert.NotEmpty(far);
        Assert.True(rig.Host.Engine.Objects.Count(o => o.CompareTag(Ball.BallTag) && o.ActiveInHierarchy) > before);
    }

    /// <summary>
    /// Runs the same eight game seconds in short and in long frames. At five times the speed a
    /// frame of 1/15 second is a third of a game second and needs several physics steps, which is
    /// where the clocks could drift apart.
    /// </summary>
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 15)]
    public void At_time_scale_5_physics_spawning_and_the_frame_clock_stay_together(float frame)
    {
        var rig = new MatchRig();
        rig.Seed = Sandbox(3, 5, spawnTime: 1);
        rig.Load(1);
        Assert.Equal(5, Time.TimeScale);
        rig.Host.FrameTime = frame;
        var army = rig.Host.Engine.Objects.Select(o => o.GetComponent<Throngle>()).OfType<Throngle>().First(t => t.IsPlayerControlBall);
        var engine = rig.Host.Engine;
        long steps0 = engine.PhysicsStepCount;
        double time0 = engine.Clock.GameTime;
        int spawns = 0;
        float last = army.TimeCurrentSpawnInterval;
        // Real frames needed for 8 game seconds: about 96 at 1/60 second and 24 at 1/15. Rounding
        // up may add one, which the upper limit of 8.5 allows for.
        int frames = (int)MathF.Ceiling(8 / (5 * frame));
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Step();
            // The interval's timer starts over at a spawn, so a fall in its value counts as one.
            if (army.TimeCurrentSpawnInterval < last) spawns++;
            last = army.TimeCurrentSpawnInterval;
        }
        double gameTime = engine.Clock.GameTime - time0;
        double physicsTime = (engine.PhysicsStepCount - steps0) * engine.Clock.FixedDeltaTime;
        Assert.InRange(gameTime, 7.9, 8.5);
        // Physics moves in whole fixed steps, so it may lag the frame clock by up to one step but
        // must not run ahead of it. The thousandth on either side covers floating-point error.
        Assert.InRange(gameTime - physicsTime, -1e-3, engine.Clock.FixedDeltaTime + 1e-3);
        // One spawn a second of game time, as many as the clock says.
        Assert.InRange(spawns, (int)gameTime - 1, (int)gameTime + 1);
    }
}

/// <summary>Runs a test under a given culture and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this keeps the culture from before
    /// the change.
    /// </summary>
    private readonly System.Globalization.CultureInfo old = System.Globalization.CultureInfo.CurrentCulture;

    public CultureScope(string name) => System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);

    /// <summary>
    /// A using declaration calls this even when an assertion throws, so the culture does not leak
    /// into later tests.
    /// </summary>
    public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = old;
}
