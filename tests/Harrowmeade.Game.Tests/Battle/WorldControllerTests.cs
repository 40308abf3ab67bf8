/*
 * Checks how the world controller tracks which faction owns which bases, decides the end of a
 * match and runs its random events. Each test builds a small square field through Field, changes
 * owners with CapturedBase or calls an event directly, then reads the effect from faction lists,
 * HUD text, sounds and the debug log. Asking for a random enemy's bases doubles as the
 * end-of-match check: when no enemy owns a base the answer is null and the match is won, lost or,
 * in the menu backdrop, started again. The log is shared, so tests clear it before the action
 * whose messages they examine.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Battle;

public sealed class WorldControllerTests
{
    /// <summary>
    /// Builds a square field from a flat list of owners. Four owners give size 2, and cell (1, 0)
    /// takes entry 2. The number of owners must be a square: with five, the size is still 2 and the
    /// fifth is not used.
    /// </summary>
    private static BattleWorld Field(Fractions player, bool isGame, params Fractions[] owners)
    {
        var w = BattleWorld.Create(new BattleWorld.Options { PlayerFraction = player, IsGame = isGame });
        int size = (int)Math.Sqrt(owners.Length);
        w.Generate(size, (i, j) => owners[i * size + j]);
        return w;
    }

    [Fact]
    public void Faction_lists_follow_every_change_of_owner_and_the_top_list_shows_five_factions()
    {
        var w = Field(Fractions.Blue, true, Fractions.Red, Fractions.Red, Fractions.Blue, Fractions.White);
        Assert.Equal(2, w.World.RedBasesCaptures.Count);
        Assert.Single(w.World.WhiteBasesCaptures);
        var hud = HudController.instance!;
        // Each of the five lines belongs to a fixed faction and is not sorted by bases owned:
        // Green keeps the second line with 0 while Blue has 1 on the third. White has no line,
        // though its list is kept.
        Assert.Equal("<#E91300>2 — Red</color>", hud.Top1!.Text);
        Assert.Equal("<#13E900>0 — Green</color>", hud.Top2!.Text);
        Assert.Equal("<#00A3E9>1 — Blue </color>", hud.Top3!.Text);
        Assert.Equal("<#FFF200>0 — Yellow</color>", hud.Top4!.Text);
        Assert.Equal("<#E9651A>0 — Orange</color>", hud.Top5!.Text);
        // Base 3 is the White one, so this capture must both empty White's list and rewrite
        // Green's line.
        w.Base(3).CapturedBase(Fractions.Green);
        Assert.Empty(w.World.WhiteBasesCaptures);
        Assert.Equal("<#13E900>1 — Green</color>", hud.Top2.Text);
    }

    [Fact]
    public void The_menu_backdrop_writes_no_top_list()
    {
        var w = Field(Fractions.Blue, false, Fractions.Red, Fractions.Red, Fractions.Blue, Fractions.White);
        Assert.Equal(2, w.World.RedBasesCaptures.Count);
        Assert.Equal("", HudController.instance!.Top1!.Text);
    }

    [Theory]
    [InlineData(Fractions.NoBody)]
    [InlineData((Fractions)7)]
    public void No_list_for_no_faction(Fractions fraction)
    {
        var w = Field(Fractions.Blue, true, Fractions.Red);
        // The assertion below compares the entire log, so messages from building the field have to
        // go first.
        DebugLog.ClearRecent();
        Assert.Null(w.World.GetListBasesFraction(fraction));
        Assert.Equal(["NOT LIST BASES FRACTION"], DebugLog.Recent);
    }

    [Theory]
    // owners of a 2 x 2 field, asking faction -> factions that may come back
    [InlineData("Red,Blue,White,Green", Fractions.Red, "Blue,White,Green")]
    [InlineData("Red,Red,White,Red", Fractions.Red, "White")]
    [InlineData("Red,Orange,Orange,Yellow", Fractions.Orange, "Red,Yellow")]
    public void A_random_enemy_faction_that_still_owns_bases(string owners, Fractions asking, string expected)
    {
        var f = owners.Split(',').Select(Enum.Parse<Fractions>).ToArray();
        var w = Field(Fractions.Blue, true, f);
        var seen = new HashSet<Fractions>();
        // The pick is random, so one call proves little. If three factions were equally likely,
        // the chance of missing one in 200 draws would be about 3 * (2/3)^200, practically zero.
        for (int i = 0; i < 200; i++)
        {
            var list = w.World.GetRandomListBasesFraction(asking);
            Assert.NotNull(list);
            Assert.NotEmpty(list);
            seen.Add(list![0].BaseFraction);
            // A returned list must belong to one faction throughout; the set above records only
            // its first base's owner.
            Assert.All(list, b => Assert.Equal(list[0].BaseFraction, b.BaseFraction));
        }
        Assert.Equal(expected.Split(',').Select(Enum.Parse<Fractions>).ToHashSet(), seen);
    }

    /// <summary>
    /// A win moves the stored level from 6 to 7 in normal play and leaves it at 6 in experimental
    /// mode.
    /// </summary>
    [Theory]
    // game scene?, experimental -> level after a win
    [InlineData(false, 7)]
    [InlineData(true, 6)]
    public void The_player_owning_every_base_wins(bool experimental, int level)
    {
        var w = Field(Fractions.Blue, true, Fractions.Blue, Fractions.Red, Fractions.Red, Fractions.Red);
        w.Profile.LevelNumber = 6;
        w.Profile.IsExperimentalMode = experimental;
        DebugLog.ClearRecent();
        foreach (int i in new[] { 1, 2, 3 }) w.Base(i).CapturedBase(Fractions.Blue);
        // Captures alone do not announce the win. This query finds no enemy base left, returns
        // null and ends the match, so it must come before the assertions below.
        Assert.Null(w.World.GetRandomListBasesFraction(Fractions.Blue));
        Assert.Contains("Player Win!", DebugLog.Recent);
        Assert.Contains("Win", w.Sounds);
        Assert.Equal(level, w.Profile.LevelNumber);
        Assert.True(HudController.instance!.WindowWin!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_computer_faction_owning_every_base_is_a_defeat()
    {
        var w = Field(Fractions.Blue, true, Fractions.Blue, Fractions.Red, Fractions.Red, Fractions.Red);
        DebugLog.ClearRecent();
        w.Base(0).CapturedBase(Fractions.Red);
        // Red asks here and finds no enemy. The player is Blue, so the same query that reports a
        // win elsewhere reports a defeat.
        Assert.Null(w.World.GetRandomListBasesFraction(Fractions.Red));
        Assert.Contains("Win fraction: Red", DebugLog.Recent);
        // A lost match has a sting of its own; the fail sound answers a refused purchase.
        Assert.Contains(SoundNames.Defeat, w.Sounds);
        Assert.DoesNotContain("Fail", w.Sounds);
        Assert.True(HudController.instance!.WindowDefeat!.ActiveSelf);
    }

    [Fact]
    public void The_menu_backdrop_starts_again_when_one_faction_owns_everything()
    {
        var w = Field(Fractions.Blue, false, Fractions.Red, Fractions.Red, Fractions.Red, Fractions.Green);
        // Kept before the restart, because the controller's instance is replaced and the old one
        // could not be compared afterwards.
        var firstWorld = w.World;
        w.Base(3).CapturedBase(Fractions.Red);
        Assert.Null(w.World.GetRandomListBasesFraction(Fractions.Red));
        // The restart takes effect during the next step, so the instance is compared only after
        // it.
        w.Host.Step();
        Assert.NotSame(firstWorld, WorldController.instance);
        Assert.True(firstWorld.IsRemoved);
    }

    [Fact]
    public void A_new_army_of_the_last_base_ends_the_match_at_its_start()
    {
        var w = Field(Fractions.Blue, true, Fractions.Blue, Fractions.Blue, Fractions.Blue, Fractions.Red);
        // Lets the first armies start while Red still owns a base, so that the win seen later can
        // come only from the capture.
        w.Steps(1);
        DebugLog.ClearRecent();
        w.Base(3).CapturedBase(Fractions.Blue);
        // The capture by itself leaves the match open; the step that follows is what ends it.
        Assert.DoesNotContain("Player Win!", DebugLog.Recent);
        w.Steps(1);
        Assert.Contains("Player Win!", DebugLog.Recent);
    }

    [Theory]
    // chance, chosen base is the player's -> expected share of big-army successes
    [InlineData(0.5f, false, 0.50)]
    [InlineData(0.5f, true, 0.32)]
    [InlineData(0f, false, 0.0)]
    [InlineData(1.5f, false, 1.0)]
    public void Big_armies_succeed_below_the_threshold(float chance, bool playerBase, double share)
    {
        var w = Field(playerBase ? Fractions.Red : Fractions.Blue, true, Fractions.Red);
        w.World.ChanceSpawnBigArmyThrongle = chance;
        // With both bounds at 0 a success posts its line but adds no balls, so 600 tries cannot
        // fill the army and distort the share.
        w.World.MinCountBigCrowdArmy = 0;
        w.World.MaxCountBigCrowdArmy = 0;
        var chat = HudController.instance!.TextChat!;
        const int tries = 600;
        for (int i = 0; i < tries; i++) w.World.RandomSpawnBigArmyThrongle();
        // Each line begins with the separator, so the text splits into one piece more than there
        // are lines. Empty text gives one piece and thus 0 lines.
        int lines = chat.Text.Split("\n- ").Length - 1;
        // At a share of 0.5 the standard deviation over 600 tries is about 0.02, so a margin of
        // 0.06 allows roughly three deviations.
        Assert.InRange(lines / (double)tries, share - 0.06, share + 0.06);
    }

    [Fact]
    public void A_big_army_posts_its_line_and_spawns_through_the_army()
    {
        var w = Field(Fractions.Blue, true, Fractions.Red);
        // A threshold of 1.5 makes each attempt succeed, which takes chance out of the test.
        w.World.ChanceSpawnBigArmyThrongle = 1.5f;
        w.World.MinCountBigCrowdArmy = 3;
        // The upper bound is excluded, so a range from 3 to 4 always gives 3 balls.
        w.World.MaxCountBigCrowdArmy = 4;
        w.World.RandomSpawnBigArmyThrongle();
        Assert.Equal("\n- <#E91300>Red</color><#A600FF> called a big army!</color>", HudController.instance!.TextChat!.Text);
        Assert.Equal(3, w.ArmyAt(0).ListThrongle.Count);
        Assert.Contains("EventArmy", w.Sounds);
    }

    [Fact]
    public void A_white_big_army_is_five_times_larger_and_worded_apart()
    {
        var w = Field(Fractions.Blue, true, Fractions.White);
        w.World.ChanceSpawnBigArmyThrongle = 1.5f;
        w.World.MinCountBigCrowdArmy = 2;
        w.World.MaxCountBigCrowdArmy = 3;
        for (int i = 0; i < 6; i++) w.World.RandomSpawnBigArmyThrongle();
        Assert.Equal(string.Concat(Enumerable.Repeat("\n- <#FFFFFF>White</color><#A600FF> gathered a huge neutral army!</color>", 6)), HudController.instance!.TextChat!.Text);
        // The bounds 2 and 3 are multiplied by five before the draw, giving 10 up to but not
        // including 15. Six calls therefore add between 60 and 84 balls.
        Assert.InRange(w.ArmyAt(0).ListThrongle.Count, 6 * 10, 6 * 14);
    }

    [Fact]
    public void A_full_computer_army_takes_no_big_army()
    {
        var w = Field(Fractions.Blue, true, Fractions.Red);
        var army = w.ArmyAt(0);
        // One real ball is enough: the loop below repeats it in the list until the limit is
        // reached, because only the list's length matters here.
        army.SpawnBall();
        while (army.ListThrongle.Count < Throngle.MaxComputerBalls) army.ListThrongle.Add(army.ListThrongle[0]);
        w.World.ChanceSpawnBigArmyThrongle = 1.5f;
        w.World.MinCountBigCrowdArmy = 5;
        w.World.MaxCountBigCrowdArmy = 6;
        w.World.RandomSpawnBigArmyThrongle();
        Assert.Equal(Throngle.MaxComputerBalls, army.ListThrongle.Count);
    }

    [Theory]
    // balls in the army -> big ball appended
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_big_ball_needs_an_army_of_two(int balls, bool spawned)
    {
        var w = Field(Fractions.Blue, true, Fractions.Red);
        w.World.ChanceSpawnBigArmyThrongle = 0.5f;
        var army = w.ArmyAt(0);
        for (int i = 0; i < balls; i++) army.SpawnBall();
        w.World.RandomSpawnBigBall();
        // The line and the sound come even when the army is too small and no ball is added.
        Assert.Equal("\n- <#E91300>Red</color><#A600FF> got a big ball!</color>", HudController.instance!.TextChat!.Text);
        Assert.Contains("EventArmy", w.Sounds);
        Assert.Equal(balls + (spawned ? 1 : 0), army.ListThrongle.Count);
        if (spawned)
        {
            // The big ball is appended, so it is the last entry.
            var big = army.ListThrongle[^1];
            Assert.True(big.IsBigBall);
            Assert.InRange(big.Transform.Position.Y - w.Base(0).Transform.Position.Y, 3f, 5f);
        }
    }

    /// <summary>
    /// The level must be above the permitted one: with 3 permitted, level 3 gives no big army and
    /// level 4 does. Experimental mode ignores this, so level 1 is enough there.
    /// </summary>
    [Theory]
    // level, experimental -> big-army line among the tick's lines
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(1, true, true)]
    public void The_event_tick_runs_big_armies_after_the_permitted_level(int level, bool experimental, bool army)
    {
        var w = Field(Fractions.Blue, true, Fractions.Red, Fractions.Green, Fractions.Green, Fractions.Green);
        w.FreezeArmies();
        Assert.InRange(w.World.RandomEventTime, BattleTuning.RandomEventMinTime, BattleTuning.RandomEventMaxTime);
        w.World.PermittedLevelArmyCall = 3;
        w.Profile.LevelNumber = level;
        w.Profile.IsExperimentalMode = experimental;
        w.World.ChanceSpawnBigArmyThrongle = 1.5f;
        w.World.MinCountBigCrowdArmy = w.World.MaxCountBigCrowdArmy = 0;
        w.World.RandomEventTime = 0.5f;
        w.Host.FrameTime = 0.1f;
        // Four frames of 0.1 bring the timer to 0.4, short of 0.5. The fifth reaches it, fires the
        // events and sets the timer back to 0.
        for (int i = 0; i < 4; i++) w.Host.Step();
        var chat = HudController.instance!.TextChat!.Text;
        Assert.Equal("", chat);
        w.Host.Step();
        Assert.Contains("big ball", chat = HudController.instance!.TextChat!.Text);
        // The big ball's line does not contain the word army, so finding it shows that the
        // big-army event ran in the same tick.
        Assert.Equal(army, chat.Contains("army"));
        Assert.Equal(0f, w.World.RandomEventCurrentTime);
    }

    [Fact]
    public void The_menu_backdrops_events_write_nothing()
    {
        var w = Field(Fractions.Blue, false, Fractions.Red);
        w.World.ChanceSpawnBigArmyThrongle = 1.5f;
        w.World.MinCountBigCrowdArmy = w.World.MaxCountBigCrowdArmy = 2;
        w.World.RandomSpawnBigArmyThrongle();
        w.World.RandomSpawnBigBall();
        Assert.Equal("", HudController.instance!.TextChat!.Text);
        // Two from the big army, then the big ball that an army of two may take.
        Assert.Equal(3, w.ArmyAt(0).ListThrongle.Count);
    }
}
