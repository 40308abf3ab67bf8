/*
 * Plays short matches with very frequent random events and searches the chat text for the lines
 * they write. ChatAfterEvents sets up and runs the match, and the two generated patterns tell the
 * big-ball lines from the big-army lines.
 */
using System.Text.RegularExpressions;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.World;

/// <summary>The two random events as a match sees them: which levels get which, and the exact chat lines.</summary>
public partial class MatchEventTests
{
    /// <summary>
    /// Has to be a constant, because it is joined into attribute arguments, which the language
    /// requires to be known at compile time.
    /// </summary>
    private const string Faction = "(Red|Green|Blue|Yellow|Orange|White)";

    [GeneratedRegex(@"\n- <#[0-9A-F]{6}>" + Faction + "</color><#A600FF> got a big ball!</color>")]
    private static partial Regex BigBallLine();

    [GeneratedRegex(@"\n- <#[0-9A-F]{6}>" + Faction + "</color><#A600FF> (called a big army!|gathered a huge neutral army!)</color>")]
    private static partial Regex BigArmyLine();

    private static string ChatAfterEvents(int level, bool experimental = false)
    {
        var rig = new MatchRig(seed: 21);
        rig.Designer = (parts, game) =>
        {
            var world = parts.Get<WorldController>();
            // Equal minimum and maximum times remove the randomness from the interval, so six
            // seconds hold about 24 ticks.
            world.RandomEventMinTime = 0.25f;
            world.RandomEventMaxTime = 0.25f;
            world.ChanceSpawnBigArmyThrongle = 0.5f;
        };
        rig.LoadMatch(worldSize: 3, player: 2, red: 2, blue: 2, orange: 2, white: 1, more: p =>
        {
            p.LevelNumber = level;
            // A normal match keeps the weights passed to LoadMatch; an experimental one takes its
            // world size, weights and event probability from these separate profile values.
            if (!experimental) return;
            p.IsExperimentalMode = true;
            p.ExperimentalWorldSize = 3;
            p.ExperimentalChanceSpawnPlayer = 2;
            p.ExperimentalChanceSpawnRed = 2;
            p.ExperimentalChanceSpawnBlue = 2;
            p.ExperimentalProbalityOfEvents = 0.5f;
            p.ExperimentalTimeScale = 1;
        });
        rig.Host.RunGameSeconds(6, maxFrames: 60 * 8);
        return rig.Hud.TextChat!.Text;
    }

    /// <summary>
    /// Levels 3 and 4 lie on either side of the limit for big armies. The last row shows that an
    /// experimental match has them even at level 1.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(1, true, true)]
    public void Big_balls_come_on_every_level_and_big_armies_only_after_the_permitted_level(int level, bool experimental, bool armies)
    {
        string chat = ChatAfterEvents(level, experimental);
        // Over two dozen ticks at a probability of 0.5 the big-ball test succeeds nearly every time.
        Assert.True(BigBallLine().Count(chat) >= 10, chat);
        Assert.Equal(armies, BigArmyLine().IsMatch(chat));
    }
}
