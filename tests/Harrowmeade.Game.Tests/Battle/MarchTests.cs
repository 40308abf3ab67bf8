using System.Numerics;
using Xunit.Abstractions;

namespace Harrowmeade.Game.Tests.Battle;

/// <summary>
/// Armies on the march, played on small fields with only the marching armies awake and a target that never falls
/// (its capture would take days), so every ball of theirs should end up in that base.
/// </summary>
public sealed class MarchTests(ITestOutputHelper output)
{
    /// <summary>An n x n field, Red but for the Blue base at (bx, bz); only the Red armies at the given cells act.</summary>
    private static (BattleWorld W, BaseCapture Target, List<Throngle> Marchers) Field(int n, (int X, int Z) blue, params (int X, int Z)[] marchers)
    {
        var w = BattleWorld.Create(new BattleWorld.Options
        {
            PlayerFraction = Fractions.Yellow,
            BallPool = 200,
            Designer = (world, _) => world.TimeBaseCapture = 1e6f,
        }, seed: 11);
        w.Generate(n, (i, j) => (i, j) == blue ? Fractions.Blue : Fractions.Red);
        var armies = marchers.Select(c => w.ArmyAt(c.X * n + c.Z)).ToList();
        foreach (var army in w.Armies().Where(a => !armies.Contains(a)).ToList()) army.GameObject.SetActive(false);
        foreach (var army in armies) army.BallsCountForAttackBase = 2;
        return (w, w.Base(blue.X * n + blue.Z), armies);
    }

    private static bool Inside(Ball ball, BaseCapture target)
    {
        var d = ball.Transform.Position - target.Transform.Position;
        float half = BattleTuning.BaseVolumeSize / 2 + BattleTuning.BallRadius;
        return MathF.Abs(d.X) <= half && MathF.Abs(d.Z) <= half;
    }

    [Theory]
    // home cell, target cell on a 3 x 3 field: a neighbour whose base lies within the stop distance of the home
    // crowd, one two platforms away, one across the diagonal
    [InlineData(1, 1, 1, 2)]
    [InlineData(0, 0, 0, 2)]
    [InlineData(0, 0, 2, 2)]
    public void An_attack_sets_off_and_every_ball_reaches_the_target_also_those_spawned_on_the_way(int hx, int hz, int tx, int tz)
    {
        var (w, target, marchers) = Field(3, (tx, tz), (hx, hz));
        var army = marchers[0];
        // A crowd at home first, the way a gathering army stands: then the attack.
        army.BallsCountForAttackBase = 8;
        w.Steps(50 * 9);
        army.BallsCountForAttackBase = 2;
        // 30 s of marching: two dozen balls spawn on the way, at a ball every 1.2 s; they all fit in the base.
        w.Steps(50 * 30);
        var balls = army.ListThrongle;
        // A ball spawned in the last 6 s may still be rolling there; every older one must have arrived.
        var stopped = balls.Take(balls.Count - 5).Where(b => !Inside(b, target)).ToList();
        output.WriteLine($"{balls.Count} balls, {stopped.Count} outside the target: " +
            string.Join(' ', stopped.Take(8).Select(b => $"{Vector3.Distance(b.Transform.Position, target.Transform.Position):0.0}@{b.RigidBody!.Velocity.Length():0.0}")));
        Assert.True(balls.Count > 25, $"only {balls.Count} balls");
        Assert.Empty(stopped);
        Assert.All(w.BallsInPlay(), b => Assert.True(b.GameObject.ActiveInHierarchy));
    }

    [Theory]
    // Red armies converging on a Blue corner base of a 3 x 3 field from the cells given as x1,z1;x2,z2;...
    [InlineData("0,2;2,0;0,0")]
    [InlineData("0,2;2,0")]
    [InlineData("0,0")]
    public void Crowds_converging_on_an_edge_base_stay_on_the_field(string homes)
    {
        var cells = homes.Split(';').Select(c => c.Split(',').Select(int.Parse).ToArray()).Select(c => (c[0], c[1])).ToArray();
        var (w, target, marchers) = Field(3, (2, 2), cells);
        // Each army marches in a column of 16 from its home toward the target, its first ball at the rear, as when
        // the balls in front were spawned later and overtook it or the front ranks of the list fell in a fight: the
        // front is in the target long before the army's first ball comes near it.
        foreach (var army in marchers)
        {
            var home = army.BaseCapturedCrowd!.Transform.Position;
            var along = Vector3.Normalize(target.Transform.Position - home);
            for (int k = 0; k < 16; k++) w.PlaceBall(army, home + along * k + new Vector3(0, 0.5f, 0));
        }
        // No enemy ball is ever in play: a ball that leaves play, or sinks below the floor, went over the edge.
        // Looked at every step, before the next spawn can reuse a lost ball.
        var active = new HashSet<Ball>();
        var falling = new HashSet<Ball>();
        int lost = 0, seen = 0;
        for (int s = 0; s < 50 * 20; s++)
        {
            w.Steps(1);
            var now = w.BallsInPlay().ToHashSet();
            lost += active.Count(b => !now.Contains(b) && !falling.Contains(b));
            foreach (var b in now)
            {
                if (b.Transform.Position.Y < 0f) { if (falling.Add(b)) lost++; }
                else falling.Remove(b);
            }
            falling.IntersectWith(now);
            seen += now.Count(b => !active.Contains(b));
            active = now;
        }
        int arrived = marchers.Sum(a => a.ListThrongle.Count(b => Inside(b, target)));
        output.WriteLine($"{seen} balls, {lost} over the edge, {arrived} in the target");
        Assert.Equal(0, lost);
        Assert.True(arrived >= 16 * marchers.Count, $"only {arrived} of {seen} balls reached the target");
    }
}
