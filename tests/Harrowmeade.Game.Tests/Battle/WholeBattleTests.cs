/*
 * Plays a seeded battle between computer armies on a three by three field and checks the game's
 * bookkeeping while it runs. The single test advances the world one step at a time and, at each
 * sampled step, compares army lists, base counts, capture percentages and object pools with the
 * state of the objects themselves. Inside gives a separate, geometric answer to whether a ball is
 * in a base. Tallies of owner changes, gatherings and attacks are carried across the samples and
 * judged after the loop, to show that a battle really took place.
 */
using System.Numerics;
using Harrowmeade.Platform;
using Xunit.Abstractions;

namespace Harrowmeade.Game.Tests.Battle;

/// <summary>A world of computer armies only, run from a fixed seed, checked as a whole while it plays.</summary>
public sealed class WholeBattleTests(ITestOutputHelper output)
{
    [Trait("Category", "Slow")]
    [Fact]
    public void Computer_armies_gather_attack_and_capture_while_the_books_stay_straight()
    {
        // Yellow is the player's faction and owns nothing: no army is steered.
        var w = BattleWorld.Create(new BattleWorld.Options { PlayerFraction = Fractions.Yellow, BallPool = 30 }, seed: 20261223);
        Fractions[] owners = [Fractions.Red, Fractions.Blue, Fractions.Green, Fractions.Red, Fractions.White, Fractions.Blue, Fractions.Green, Fractions.Orange, Fractions.Red];
        // The owner of cell (i, j) is entry i * 3 + j, so cell (1, 2) takes entry 5, Blue; the
        // list needs nine entries.
        w.Generate(3, (i, j) => owners[i * 3 + j]);

        var initialOwners = w.World.AllBaseCaptures.Select(b => b.BaseFraction).ToArray();
        int ownerChanges = 0, maxArmy = 0;
        bool anyAttacked = false, anyGathered = false;
        var lastOwners = initialOwners.ToArray();
        int lastBallPool = w.Pooler.pooledObjects.Count, lastBigPool = w.Pooler.BigBallPooledObjects.Count, lastFxPool = w.Pooler.particleExplosionsPool.Count;
        // Remembers each object seen in the ball pool, so that one destroyed later is noticed even
        // if the pool's list no longer holds it.
        var poolSeen = new HashSet<GameObject>(w.Pooler.pooledObjects);

        const int steps = 50 * 90;
        for (int s = 0; s < steps; s++)
        {
            w.Steps(1);
            // Checks run on every fifth step. The last step, 4499, is no multiple of five, so it
            // is let through separately and the final state is checked too.
            if (s % 5 != 0 && s != steps - 1) continue;

            var armies = w.Armies().ToList();
            foreach (var army in armies)
            {
                maxArmy = Math.Max(maxArmy, army.ListThrongle.Count);
                // Or-ing keeps the flag set once a sample has seen it, since an army may fall
                // below the attack count again later.
                anyAttacked |= army.IsMinCountBallsForAttackReached;
                if (army.BaseCapturedCrowd is { } home && army.ListThrongle.Count >= army.BallsCountForAttackBase
                    && army.ListThrongle.All(b => Vector3.Distance(b.Transform.Position, home.Transform.Position) < 8f)) anyGathered = true;
                foreach (var ball in army.ListThrongle)
                {
                    Assert.True(ball.GameObject.ActiveInHierarchy, $"step {s}: a dead ball is still in the list of the {army.Fraction} army");
                    Assert.Same(army, ball.CurrentThrongle);
                }
            }

            var inPlay = w.BallsInPlay().ToList();
            foreach (var b in w.World.AllBaseCaptures)
            {
                foreach (var f in new[] { Fractions.Red, Fractions.Green, Fractions.Blue, Fractions.Orange, Fractions.Yellow, Fractions.White })
                {
                    int counted = b.CountOf(f);
                    Assert.True(counted >= 0, $"step {s}: {f} count {counted} in a base");
                    // Recounts from the balls' own state: faction, collision flag, current base
                    // and geometry must all agree. A ball that left, died or changed sides without
                    // being subtracted makes the base's count too high here.
                    int really = inPlay.Count(x => x.FractionBall == f && x.IsCollide && x.CurrentBaseCapture == b && Inside(b, x));
                    if (really != counted)
                    {
                        var candidates = inPlay.Where(x => x.FractionBall == f).Select(x => $"{x.Transform.Position} collide={x.IsCollide} same={x.CurrentBaseCapture == b} inside={Inside(b, x)} started={x.GameObject.Name}");
                        Assert.Fail($"step {s}: base at {b.Transform.Position} counts {counted} {f}, really {really}: {string.Join("; ", candidates)}");
                    }
                }
                Assert.InRange(b.PercentBaseCapture, 0, 100);
            }
            // Looks from the ball's side: a ball that is flagged as colliding but lies outside its
            // base fails here even when the base's count leaves it out and the totals above agree.
            foreach (var x in inPlay.Where(x => x.IsCollide)) Assert.True(Inside(x.CurrentBaseCapture!, x), $"step {s}: a ball counted in a base it is not in");

            for (int i = 0; i < lastOwners.Length; i++)
            {
                var now = w.World.AllBaseCaptures[i].BaseFraction;
                // Compares with the previous sample, so a base that changes hands and back within
                // five steps adds nothing.
                if (now != lastOwners[i]) { ownerChanges++; lastOwners[i] = now; }
            }

            // The pools may grow between samples but not shrink.
            Assert.True(w.Pooler.pooledObjects.Count >= lastBallPool);
            Assert.True(w.Pooler.BigBallPooledObjects.Count >= lastBigPool);
            Assert.True(w.Pooler.particleExplosionsPool.Count >= lastFxPool);
            lastBallPool = w.Pooler.pooledObjects.Count;
            lastBigPool = w.Pooler.BigBallPooledObjects.Count;
            lastFxPool = w.Pooler.particleExplosionsPool.Count;
            foreach (var o in poolSeen) Assert.False(o.IsRemoved);
            for (int i = 0; i < w.Pooler.pooledObjects.Count; i++) poolSeen.Add(w.Pooler.pooledObjects[i]);
        }

        output.WriteLine($"owner changes {ownerChanges}, largest army {maxArmy}, ball pool {w.Pooler.pooledObjects.Count}, owners {string.Join(",", w.World.AllBaseCaptures.Select(b => b.BaseFraction))}");
        Assert.True(anyGathered, "no army gathered at home");
        Assert.True(anyAttacked, "no army took the offensive");
        Assert.True(ownerChanges >= 2, $"bases changed owner {ownerChanges} times");
        // The pool starts at 30 balls, so a larger count proves that the battle needed more than
        // were prepared.
        Assert.True(w.Pooler.pooledObjects.Count > 30, "the ball pool never grew");
    }

    private static bool Inside(BaseCapture b, Ball ball)
    {
        var box = b.GetComponent<BoxCollider>()!;
        var center = b.Transform.Position + box.Center;
        var half = box.Size * 0.5f;
        var p = ball.Transform.Position;
        // The solver keeps an overlap a hair past touching, and the volumes are judged at detection, before the
        // solver's passes push crowded balls apart: a ball pushed this little way out in the same step still counts
        // until the next step's detection.
        float r = BattleTuning.BallRadius * ball.Transform.LossyScale.X + 0.1f;
        // Clamping gives the box point nearest to the ball's centre. A centre inside the box is
        // its own nearest point, so the distance is 0 and the test passes.
        var closest = Vector3.Clamp(p, center - half, center + half);
        return Vector3.Distance(closest, p) <= r;
    }
}
