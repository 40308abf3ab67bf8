/*
 * Checks the row of five level images and four bars that the menu shows for a stage, over profiles
 * seeded with a level number and five stored flags. Opening the menu restores what the flags
 * record, and running frames then animates the progress that is new. The helpers read images,
 * bars, labels and flags into arrays, so that a whole state is compared at once. The flags are
 * what tells a finished stage that is still to be shown from a new one at the same level.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Menus;

/// <summary>The road to the boss as the player finds it on coming back to the menu at each level of a stage.</summary>
public class LevelBarsTests
{
    /// <summary>
    /// Writes all five flags, so those not listed are cleared. The seed runs before the scene
    /// loads, which lets the bars find the flags on their first look.
    /// </summary>
    private static MenuRig Menu(int level, params int[] flags) => MenuRig.Open(p =>
    {
        p.LevelNumber = level;
        for (int k = 1; k <= 5; k++) SaveSystem.SetBool(LevelBarsController.FlagKey(k), flags.Contains(k));
    });

    private static LevelBarsController Bars => MenuController.instance!.LevelBarsController!;

    /// <summary>
    /// Flags are numbered from 1 but these arrays from 0, so index 1 stands for image 2 and flag 2.
    /// The fifth image is the separate end image, and there is no fifth bar.
    /// </summary>
    private static bool[] Lit(LevelBarsController b) =>
        new[] { b.AnimImg1, b.AnimImg2, b.AnimImg3, b.AnimImg4, b.AnimImgEnd }.Select(a => a!.GetBool(LevelBarsController.IsStart)).ToArray();

    private static float[] Filled(LevelBarsController b) => new[] { b.Slider1, b.Slider2, b.Slider3, b.Slider4 }.Select(s => s!.Value).ToArray();

    private static string[] Labels(LevelBarsController b) =>
        new[] { b.TextLevelSlider1, b.TextLevelSlider2, b.TextLevelSlider3, b.TextLevelSlider4, b.TextLevelSlider5 }.Select(l => l!.Text).ToArray();

    private static bool[] StoredFlags => Enumerable.Range(1, 5).Select(k => SaveSystem.GetBool(LevelBarsController.FlagKey(k))).ToArray();

    /// <summary>Levels +1 … +5 of a stage, each entered with the flags that the visits before it left.</summary>
    public static TheoryData<int, int[], bool[], float[], bool[]> Stage => new()
    {
        // level, flags on entry, images lit afterwards, bars afterwards, flags stored afterwards
        { 6, [], [false, false, false, false, false], [0, 0, 0, 0], [false, false, false, false, false] },
        { 7, [], [true, false, false, false, false], [0, 0, 0, 0], [true, false, false, false, false] },
        { 8, [1], [true, true, false, false, false], [100, 0, 0, 0], [true, true, false, false, false] },
        { 9, [1, 2], [true, true, true, false, false], [100, 100, 0, 0], [true, true, true, false, false] },
        { 10, [1, 2, 3], [true, true, true, true, false], [100, 100, 100, 0], [true, true, true, true, false] },
    };

    /// <summary>
    /// Take level 8 with flag 1 stored: image 1 is restored, bar 1 fills to 100, image 2 lights up
    /// and flag 2 is stored. The next row enters level 9 with flags 1 and 2, which is what this
    /// visit left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stage))]
    public void Each_visit_restores_what_was_lit_and_animates_only_the_new_progress(int level, int[] flags, bool[] lit, float[] bars, bool[] stored)
    {
        var rig = Menu(level, flags);
        var b = Bars;
        Assert.Equal<string>(["6", "7", "8", "9", "10"], Labels(b));
        Assert.True(rig.Host.RunUntil(() => !b.IsAnimationSliders, 2000), "the animation never ended");
        Assert.Equal(lit, Lit(b));
        Assert.Equal(bars, Filled(b));
        Assert.Equal(stored, StoredFlags);
    }

    [Fact]
    public void At_level_3_with_flag_1_image_1_is_lit_at_once_and_bar_1_fills_storing_flag_2_on_its_first_step()
    {
        var rig = Menu(3, 1);
        var b = Bars;
        Assert.True(Lit(b)[0]);
        Assert.Equal(0, b.Slider1!.Value);
        Assert.True(rig.Host.RunUntil(() => b.Slider1.Value > 0, 100));
        // The wait ends on the first frame with a value above zero, so the bar holds exactly one
        // step.
        Assert.Equal(b.StepAnimSliders, b.Slider1.Value);
        // Flag 2 is stored while image 2 is still dark, so a menu closed during the filling
        // already counts that progress as shown.
        Assert.True(StoredFlags[1]);
        Assert.False(Lit(b)[1]);
    }

    [Fact]
    public void After_the_boss_the_finished_stage_fills_its_last_bar_lights_the_crown_then_resets_to_the_next_stage()
    {
        // Level 6 with flags 1 to 4 but not 5 means that levels 1 to 5 are finished and their
        // ending has not been shown, so the labels stay on the old stage. With no flags, the same
        // level shows 6 to 10.
        var rig = Menu(6, 1, 2, 3, 4);
        var b = Bars;
        Assert.Equal<string>(["1", "2", "3", "4", "5"], Labels(b));
        Assert.Equal<bool>([true, true, true, true, false], Lit(b));
        Assert.Equal(new float[] { 100, 100, 100, 0 }, Filled(b));

        Assert.True(rig.Host.RunUntil(() => b.Anim5IsActivated, 2000));
        Assert.True(Lit(b)[4]);
        // The fifth flag is stored before the pause ends, and the labels change only with the
        // reset.
        Assert.True(StoredFlags[4]);
        Assert.Equal<string>(["1", "2", "3", "4", "5"], Labels(b));

        Assert.True(rig.Host.RunUntil(() => Labels(b)[0] == "6", 2000), "no reset after the pause");
        Assert.Equal<string>(["6", "7", "8", "9", "10"], Labels(b));
        Assert.All(Lit(b), Assert.False);
        Assert.All(Filled(b), v => Assert.Equal(0, v));
        // Lets anything started by the reset run out, to show that level 6 lights nothing in the
        // new stage.
        rig.Host.RunUntil(() => !b.IsAnimationSliders, 2000);
        Assert.All(Lit(b), Assert.False);

        // The reset wrote the file itself: a fresh read of it has every flag clear.
        SaveSystem.Load();
        Assert.All(StoredFlags, Assert.False);
    }

    [Fact]
    public void Closed_during_the_pause_the_menu_shows_the_new_stage_waits_and_resets()
    {
        // All five flags at level 6 is the state left by closing the menu between the lighting of
        // the last image and the reset.
        var rig = Menu(6, 1, 2, 3, 4, 5);
        var b = Bars;
        Assert.Equal<string>(["6", "7", "8", "9", "10"], Labels(b));
        Assert.True(b.IsAnimationSliders);
        Assert.True(rig.Host.RunUntil(() => !b.Anim5IsActivated, 2000), "no reset");
        Assert.All(StoredFlags, Assert.False);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sandbox_covers_the_road_while_it_is_on(bool sandbox)
    {
        MenuRig.Open(p => p.IsExperimentalMode = sandbox);
        Assert.Equal(sandbox, Bars.ExperimentalModeBlock!.ActiveSelf);
    }

    [Fact]
    public void A_step_waits_until_more_than_the_step_time_has_gathered_and_drops_the_rest()
    {
        var rig = Menu(8, 1);
        var b = Bars;
        rig.Host.RunUntil(() => b.Slider1!.Value > 0, 100);
        // Time that gathers exactly to the step time takes no step; the next frame does, once, and starts from zero.
        b.TimeStepAnim = 0.05f;
        b.CurrentTimeStepAnim = 0;
        // Two frames of 0.025 add up to exactly 0.05, and the step needs more than that, so the
        // bar stays put.
        rig.Host.FrameTime = 0.025f;
        float before = b.Slider1!.Value;
        rig.Host.Step();
        rig.Host.Step();
        Assert.Equal(before, b.Slider1.Value);
        rig.Host.FrameTime = 0.5f;
        // Raises the clock's limit on frame time so that the half-second frame is not cut short.
        // It is worth ten step times, yet the bar moves by one step and the gathered time returns
        // to zero.
        rig.Host.Engine.Clock.MaxDeltaTime = 1;
        rig.Host.Step();
        Assert.Equal(before + b.StepAnimSliders, b.Slider1.Value);
        Assert.Equal(0, b.CurrentTimeStepAnim);
    }
}
