/*
 * Seeds profiles with values outside their range, plays the real scenes and checks what the game
 * made of them. Sandboxes pairs each bad value with its own check, and one theory runs them all
 * over the same sound base settings. The level and coin tests cover counters at both ends of their
 * range; the pickup test uses a bare battle world instead of MatchRig, so that it can place the
 * ball and the coins by hand.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.World;

/// <summary>
/// Profile values a damaged or hand-edited save can hold, played through the real scenes: the match is built
/// within bounds, time stays a number and counters stop at their end instead of wrapping.
/// </summary>
public class ProfileBoundsTests
{
    /// <summary>
    /// Each row holds a label, the bad value and the check made after play. World size and spawn
    /// chance are pulled to the nearest limit, so 1000 becomes MaxWorldSize; speeds, times and the
    /// event chance return to a default, so a speed of 1e10 becomes 6, not the largest one allowed.
    /// </summary>
    public static TheoryData<string, Action<SaveInfo>, Action<SaveInfo, GenerateWorld>> Sandboxes() => new()
    {
        { "world size 1000", p => p.ExperimentalWorldSize = 1000, (p, g) => Assert.Equal(ProfileLimits.MaxWorldSize, g.WorldSize) },
        { "negative world size", p => p.ExperimentalWorldSize = -1000, (p, g) => Assert.Equal(ProfileLimits.MinWorldSize, g.WorldSize) },
        { "enemy speed 1e10", p => p.ExperimentalEnemySpeed = 1e10f, (p, g) => Assert.Equal(6f, p.ExperimentalEnemySpeed) },
        { "enemy speed -infinity", p => p.ExperimentalEnemySpeed = float.NegativeInfinity, (p, g) => Assert.Equal(6f, p.ExperimentalEnemySpeed) },
        { "ball speed +infinity", p => p.ExperimentalSpeedBalls = float.PositiveInfinity, (p, g) => Assert.Equal(6f, p.ExperimentalSpeedBalls) },
        { "time scale NaN", p => p.ExperimentalTimeScale = float.NaN, (p, g) => Assert.Equal(1f, Time.TimeScale) },
        { "time scale 1e30", p => p.ExperimentalTimeScale = 1e30f, (p, g) => Assert.Equal(1f, Time.TimeScale) },
        { "spawn time 0", p => p.ExperimentalTimeSpawnBalls = 0f, (p, g) => Assert.Equal(5f, p.ExperimentalTimeSpawnBalls) },
        { "event chance 40", p => p.ExperimentalProbalityOfEvents = 40f, (p, g) => Assert.Equal(0.025f, p.ExperimentalProbalityOfEvents) },
        { "spawn chance 2^31 - 1", p => p.ExperimentalChanceSpawnRed = int.MaxValue, (p, g) => Assert.Equal(ProfileLimits.MaxSpawnChance, g.FractionsPlatformsChances.Count(f => f == Fractions.Red)) },
    };

    /// <summary>
    /// The first argument only names the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sandboxes))]
    public void A_sandbox_setting_out_of_bounds_still_plays_a_sound_match(string _, Action<SaveInfo> seed, Action<SaveInfo, GenerateWorld> check)
    {
        var rig = new MatchRig();
        rig.Seed = p =>
        {
            p.IsExperimentalMode = true;
            p.ExperimentalWorldSize = 2;
            p.ExperimentalProbalityOfEvents = 0.025f;
            p.ExperimentalSpeedBalls = 6;
            p.ExperimentalEnemySpeed = 6;
            p.ExperimentalTimeSpawnBalls = 5;
            p.ExperimentalTimeScale = 1;
            p.ExperimentalChanceSpawnPlayer = 50;
            p.ExperimentalChanceSpawnRed = 50;
            // Runs last, so the bad value replaces its sound one and is the only thing wrong with
            // the profile.
            seed(p);
        };
        rig.Load(1);

        // The frame cap is needed because game time stands still once a match is decided, and two
        // seconds would then never pass.
        rig.Host.RunGameSeconds(2, maxFrames: 600);

        check(SaveInfo.instance!, rig.Generator);
        // A one-base world is decided at once and stops the clock; any other runs its two seconds.
        Assert.True(double.IsFinite(rig.Host.Engine.Clock.GameTime));
        Assert.InRange(rig.Host.Engine.Clock.GameTime, rig.Generator.WorldSize == 1 ? 0 : 1.9, 2.1);
    }

    /// <summary>
    /// The second number is the level the stored one counts as when played. A stored -3 is played
    /// as 1 and the win makes it 2; the largest int stays put, because adding one would wrap to a
    /// negative level.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 1)]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_won_level_counts_from_one_and_stops_at_the_largest(int stored, int after)
    {
        var rig = new MatchRig();
        // The more hook runs after Load has written level 1, so the stored value is the one that
        // reaches the file.
        rig.LoadMatch(worldSize: 1, player: 5, red: 5, more: p => p.LevelNumber = stored);
        Assert.True(rig.RunToResult(10));

        Assert.Equal("win", MatchObserver.Result());
        Assert.Equal(after == int.MaxValue ? int.MaxValue : after + 1, SaveInfo.instance!.LevelNumber);
    }

    [Fact]
    public void A_coin_at_the_largest_count_leaves_it_there()
    {
        var w = Battle.BattleWorld.Create(new Battle.BattleWorld.Options { PlayerFraction = Fractions.Blue });
        w.Generate(2, (i, j) => i == 0 ? Fractions.Red : Fractions.Blue);
        w.Steps(1);
        // Keeps the armies from acting on their own, so that only the placed ball can meet a coin.
        w.FreezeArmies();
        var army = w.ArmyAt(0);
        // Marks the army as the one the player steers, so that its ball collects for the profile.
        army.IsPlayerControlBall = true;
        var ball = w.PlaceBall(army, new System.Numerics.Vector3(2, 0.5f, 3));
        w.Profile.CoinsPlayerNumber = int.MaxValue;

        var far = GameObject.Instantiate(BattleTemplates.CoinPickup, new System.Numerics.Vector3(6, 1.5f, 0), System.Numerics.Quaternion.Identity);
        // This coin lies away from the ball and its contact is called by hand, which tests the
        // coin's own counting without physics.
        far.AddComponent<Coin>().OnContactBegin(ball.GameObject);
        Assert.Equal(int.MaxValue, w.Profile.CoinsPlayerNumber);
        // The ball's own rule pays for a coin it rolls over, too.
        var near = GameObject.Instantiate(BattleTemplates.CoinPickup, new System.Numerics.Vector3(4, 1.5f, 3), System.Numerics.Quaternion.Identity);
        ball.RigidBody!.Velocity = new System.Numerics.Vector3(4, 0, 0);
        w.Steps(30);

        // Shows that the coin really was picked up; without this, an unchanged count could just
        // mean a miss.
        Assert.True(near.IsRemoved);
        Assert.Equal(int.MaxValue, w.Profile.CoinsPlayerNumber);
    }

    [Fact]
    public void Negative_coins_in_the_file_load_as_none()
    {
        var rig = new MatchRig();
        // The -40 is saved before the scene is built and no coin is picked up here, so the 0 comes
        // from the profile's own handling and not from play.
        rig.LoadMatch(worldSize: 2, player: 5, red: 5, more: p => p.CoinsPlayerNumber = -40);

        Assert.Equal(0, SaveInfo.instance!.CoinsPlayerNumber);
    }
}
