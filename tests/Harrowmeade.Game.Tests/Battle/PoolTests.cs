/*
 * Checks how the pools of balls, big balls and explosions reuse and grow their objects, and what
 * state a reused object comes back with. An inactive object counts as free, and a request returns
 * it still inactive, so the caller must activate it before asking again. Requests go to the pooler
 * directly or through the spawner, which also places the ball and gives it to an army.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Battle;

public sealed class PoolTests
{
    /// <summary>
    /// Red holds the corner at (0, 0) and Blue the rest, so ArmyAt(0) is Red and ArmyAt(2) is Blue.
    /// The armies are frozen to keep their own play out of the pool counts.
    /// </summary>
    private static BattleWorld World(int balls = 10, int big = 2, int explosions = 2)
    {
        var w = BattleWorld.Create(new BattleWorld.Options { BallPool = balls, BigBallPool = big, ExplosionPool = explosions });
        w.Generate(2, (i, j) => i == 0 && j == 0 ? Fractions.Red : Fractions.Blue);
        w.FreezeArmies();
        return w;
    }

    /// <summary>
    /// With a step of 10, the 11th and the 21st request find nothing free and add ten each, so 21
    /// balls give a size of 30 and the last one has index 20. A step of 0 still grows, by one
    /// object a request.
    /// </summary>
    [Theory]
    // pool step, balls taken -> pool size, index of the last object handed out
    [InlineData(10, 10, 10, 9)]
    [InlineData(10, 11, 20, 10)]
    [InlineData(10, 21, 30, 20)]
    [InlineData(0, 3, 3, 2)]
    public void An_exhausted_pool_grows_by_its_step_and_hands_out_the_first_new_object(int step, int taken, int size, int lastIndex)
    {
        var w = World(balls: step);
        GameObject? last = null;
        for (int i = 0; i < taken; i++)
        {
            last = w.Pooler.GetBallObject();
            last.SetActive(true);
        }
        Assert.Equal(size, w.Pooler.pooledObjects.Count);
        Assert.Same(w.Pooler.pooledObjects[lastIndex], last);
        Assert.All(w.Pooler.pooledObjects, o => Assert.Same(w.Pooler.HierarchyPoolObjects!.Transform, o.Transform.Parent));
    }

    [Fact]
    public void A_dead_ball_with_the_lowest_index_is_reused_first()
    {
        var w = World();
        var army = w.ArmyAt(0);
        var balls = Enumerable.Range(0, 4).Select(k => w.PlaceBall(army, new Vector3(k * 2, 0.5f, -3))).ToArray();
        // Ball 2 dies before ball 1, so getting ball 1 back shows that the index decides, not the
        // order of dying.
        balls[2].TakeHit();
        balls[1].TakeHit();
        var again = w.Spawner.SpawnBall(Vector3.Zero, army);
        Assert.Same(balls[1], again);
        Assert.Equal(Fractions.Red, again.FractionBall);
        Assert.Same(army, again.CurrentThrongle);
        Assert.Same(w.Base(0), again.CurrentBaseCapture);
        Assert.Equal(Vector3.Zero, again.RigidBody!.Velocity);
    }

    [Fact]
    public void In_a_large_pool_requests_still_hand_out_the_first_free_object_from_the_start()
    {
        var w = World(balls: 3000);
        // Each object is activated before the next request; left inactive, it would be handed out
        // again and the array would repeat it.
        var taken = Enumerable.Range(0, 3000).Select(_ => { var o = w.Pooler.GetBallObject(); o.SetActive(true); return o; }).ToArray();
        taken[2900].SetActive(false);
        taken[70].SetActive(false);
        taken[1500].SetActive(false);

        var again = Enumerable.Range(0, 3).Select(_ => { var o = w.Pooler.GetBallObject(); o.SetActive(true); return o; }).ToArray();

        Assert.Equal(new[] { taken[70], taken[1500], taken[2900] }, again);
        Assert.Equal(3000, w.Pooler.pooledObjects.Count);
        // With none free the pool grows and hands out the first new object, as before.
        var grown = w.Pooler.GetBallObject();
        Assert.Same(w.Pooler.pooledObjects[3000], grown);
    }

    [Fact]
    public void A_spawned_ball_lands_near_its_point()
    {
        var w = World();
        var point = new Vector3(5, 1, 5);
        for (int i = 0; i < 8; i++)
        {
            var p = w.Spawner.SpawnBall(point, w.ArmyAt(0)).Transform.Position - point;
            // The spawner shifts a ball by 0 to 0.4 along X and Z and keeps its height, while a
            // big ball starts 4 above the point. Several rounds are run so that more than one
            // shift is tested.
            Assert.InRange(p.X, 0f, 0.4f);
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Z, 0f, 0.4f);
            var big = w.Spawner.SpawnBigBall(point, w.ArmyAt(0));
            Assert.Equal(4f, big.Transform.Position.Y - point.Y, 4);
            Assert.Equal(4, big.Health);
            Assert.True(big.IsBigBall);
        }
    }

    [Fact]
    public void A_shrunk_big_ball_comes_back_at_full_size_with_its_old_hit_count()
    {
        var w = World(big: 1);
        var big = w.Spawner.SpawnBigBall(Vector3.Zero, w.ArmyAt(0));
        // Seven hits take Health from 4 to 1 and leave CountHit at 1. Spawning again restores
        // Health and scale but not CountHit, hence the (4, 1) below.
        for (int i = 0; i < 7; i++) big.TakeHit();
        Assert.Equal((1, 1), (big.Health, big.CountHit));
        // The finish trigger deactivates the ball, which frees the pool's one object for the next
        // spawn.
        big.OnTriggerBegin(BattleWorld.Tagged(Ball.FinishTag));
        Assert.False(big.GameObject.ActiveSelf);
        var again = w.Spawner.SpawnBigBall(Vector3.Zero, w.ArmyAt(2));
        Assert.Same(big, again);
        Assert.Equal(new Vector3(BattleTuning.BigBallScale), again.Transform.LocalScale);
        Assert.Equal((4, 1), (again.Health, again.CountHit));
        Assert.Equal(Fractions.Blue, again.FractionBall);
    }

    [Fact]
    public void Explosions_take_the_faction_colour_play_and_return_when_done()
    {
        var w = World(explosions: 1);
        var palette = ColorsFraction.instance!;
        var fx = w.Pooler.GetParticleExplosionObject(Fractions.Green);
        var ps = fx.GetComponent<ParticleSystem>()!;
        Assert.False(fx.ActiveSelf);
        Assert.Same(palette.Green, ps.Material);
        Assert.True(ps.IsAlive());
        fx.SetActive(true);

        // The first effect is active and the pool holds one object, so this request has to add a
        // second.
        var second = w.Pooler.GetParticleExplosionObject(Fractions.NoBody);
        Assert.NotSame(fx, second);
        Assert.Equal(2, w.Pooler.particleExplosionsPool.Count);

        // At 60 frames a second the lifetime in seconds times 60 is the expected frame count, with
        // 3 frames of slack. The cap of 300 makes an effect that never ends fail the next check
        // instead of hanging the test.
        w.Host.FrameTime = 1f / 60;
        int frames = 0;
        while (fx.ActiveSelf && frames < 300) { w.Host.Step(); frames++; }
        Assert.False(fx.ActiveSelf);
        Assert.False(ps.IsAlive());
        Assert.InRange(frames, 2, (int)(BattleTuning.ExplosionLifetime * 60) + 3);
        // Both effects are inactive now, and the first in the pool wins. NoBody sets no material,
        // so the Green from its earlier use remains.
        Assert.Same(fx, w.Pooler.GetParticleExplosionObject(Fractions.NoBody));
        Assert.Same(palette.Green, ps.Material);
    }
}
