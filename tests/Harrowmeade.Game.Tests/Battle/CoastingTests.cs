using System.Numerics;
using Xunit.Abstractions;

namespace Harrowmeade.Game.Tests.Battle;

/// <summary>
/// Balls that no order drives: an attacking army stops steering close to its target and its balls roll on; the
/// balls' drag must bring them to rest in that base, not through it and over the field's edge.
/// </summary>
public sealed class CoastingTests(ITestOutputHelper output)
{
    [Theory]
    // level played: the computer balls' speed grows with it (5 at level 1, 6 at 20, 8 at 60, the 10.8 cap at 120)
    [InlineData(1, 0f)]
    [InlineData(20, 0f)]
    [InlineData(60, 0f)]
    [InlineData(120, 0f)]
    // the sandbox's computer speed, from its slider's ends: one drag for all stopped slow balls short of the base
    // and let fast ones roll through it
    [InlineData(1, 1f)]
    [InlineData(1, 3f)]
    [InlineData(1, 20f)]
    public void An_attacking_army_comes_to_rest_in_the_base_it_marched_on_and_takes_it(int level, float sandboxSpeed)
    {
        // A 2 x 2 field, Red but for the Blue corner opposite the marching army's home; only that army spawns. The
        // target stands 5 units from two edges of the field, so a ball that rolls through it falls off. (The
        // diagonal gives the march its full run-up: a neighbour's crowd starts within the 8 units at which balls
        // stop steering, and gets only the march's first push.)
        var w = BattleWorld.Create(new BattleWorld.Options { PlayerFraction = Fractions.Yellow, BallPool = 60 }, seed: 7);
        w.Profile.LevelNumber = level;
        if (sandboxSpeed > 0f)
        {
            w.Profile.IsExperimentalMode = true;
            w.Profile.ExperimentalEnemySpeed = sandboxSpeed;
        }
        w.Generate(2, (i, j) => i == 1 && j == 1 ? Fractions.Blue : Fractions.Red);
        var red = w.ArmyAt(0);
        foreach (var army in w.Armies().Where(a => a != red).ToList()) army.GameObject.SetActive(false);
        red.BallsCountForAttackBase = 4;

        var seen = new HashSet<Ball>();
        int lost = 0;
        BaseCapture? target = null;
        for (int s = 0; s < 50 * 120 && target is not { BaseFraction: Fractions.Red }; s++)
        {
            w.Steps(1);
            target ??= red.TargetBase;
            foreach (var b in w.BallsInPlay()) seen.Add(b);
            // No enemy ball is ever in play, so a ball that left play can only have left it over the edge.
            lost = seen.Count(b => !b.GameObject.ActiveInHierarchy);
        }

        Assert.NotNull(target);
        output.WriteLine($"level {level}, sandbox {sandboxSpeed}: speed {red.ListThrongle[0].ForceSpeed}, {seen.Count} balls, first ball {Vector3.Distance(red.ListThrongle[0].Transform.Position, target.Transform.Position):0.00} from the target");
        Assert.Equal(0, lost);
        Assert.Equal(Fractions.Red, target.BaseFraction);
        // The marchers lie in the base they took (the 6-unit square, a ball's radius of overlap), and where the
        // drag brings the first ball to rest is inside it too: slow balls are still coasting when the base falls.
        var first = red.ListThrongle[0];
        var offset = first.Transform.Position - target.Transform.Position;
        float half = BattleTuning.BaseVolumeSize / 2 + BattleTuning.BallRadius;
        Assert.InRange(MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Z)), 0f, half);
        var v = first.RigidBody!.Velocity;
        var rest = new Vector2(offset.X, offset.Z) + new Vector2(v.X, v.Z) / first.RigidBody.Drag;
        Assert.True(MathF.Max(MathF.Abs(rest.X), MathF.Abs(rest.Y)) <= half, $"the first ball rolls at {v} and will stop at {rest} from the centre");
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Seeded_matches_lose_few_balls_over_the_fields_edge()
    {
        // Before the balls had drag, these matches lost 390 balls over the edge against 2,363 killed in fights
        // (one in six): armies that had stopped steering near their target rolled through it and off the field.
        // With drag they lose a handful; the bound leaves room for play to change, not for that fault to return.
        (int Seed, int Level)[] matches = [(1, 1), (2, 1), (3, 1), (2, 5)];
        int overEdge = 0, killed = 0;
        foreach (var (seed, level) in matches)
        {
            var t = MatchTally.Play(seed, level, maxSeconds: 600);
            output.WriteLine($"seed={seed} {t}");
            Assert.Equal(0, t.ThroughFloor);
            Assert.True(t.OwnerChanges > 0, $"seed {seed}, level {level}: no base ever changed owner");
            overEdge += t.OverEdge;
            killed += t.Killed;
        }
        Assert.True(overEdge * 50 <= killed, $"{overEdge} balls left over the edge against {killed} killed in fights");
    }
}
