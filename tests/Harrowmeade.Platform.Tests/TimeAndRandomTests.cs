/*
 * Checks that physics steps follow the scaled clock and that GameRandom's draws are bounded,
 * repeatable and restorable. The clock tests read PhysicsStepCount before and after running frames
 * and compare the difference, so steps made while the host started do not count. The random tests
 * seed the shared generator first, which makes each run draw the same values.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Platform.Tests;

public class TimeAndRandomTests
{
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0f, 60, 0)]
    [InlineData(2f, 60, 100)]
    [InlineData(0.5f, 60, 25)]
    public void Physics_steps_follow_scaled_time(float scale, int frames, int expectedSteps)
    {
        var host = TestScene.Host(() => { });
        Time.TimeScale = scale;
        long before = host.Engine.PhysicsStepCount;
        host.RunFrames(frames);
        // One step fewer is accepted because the last one may still be pending when the frames
        // end. At scale 0 the range is -1 to 0, which a count that only grows meets only with no
        // step.
        Assert.InRange(host.Engine.PhysicsStepCount - before, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void A_slow_frame_is_bounded_instead_of_spiralling()
    {
        var host = TestScene.Host(() => { });
        // Raised above the 1 s frame so that the clock does not cut the frame short and the step
        // limit is what bounds it.
        host.Engine.Clock.MaxDeltaTime = 10;
        host.FrameTime = 1f;
        Time.TimeScale = 1;
        long before = host.Engine.PhysicsStepCount;
        host.Step();
        Assert.Equal(host.Engine.MaxPhysicsStepsPerFrame, host.Engine.PhysicsStepCount - before);
        host.FrameTime = 1f / 60;
        before = host.Engine.PhysicsStepCount;
        host.Step();
        // Time the limit left unsimulated must be dropped: if it carried over, this short frame
        // would run many steps to catch up instead of at most one.
        Assert.InRange(host.Engine.PhysicsStepCount - before, 0, 1);
    }

    /// <summary>
    /// A fast clock on a slow frame: the physics steps must cover all of the frame's scaled time, or spawning and
    /// movement (physics steps) would fall behind capture and events (frame time).
    /// </summary>
    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(5f, 1f / 60)]
    [InlineData(3f, 0.1f)]
    [InlineData(1f, 0.1f)]
    public void Physics_keeps_up_with_the_scaled_clock_on_slow_frames(float scale, float frame)
    {
        var host = TestScene.Host(() => { });
        host.FrameTime = frame;
        Time.TimeScale = scale;
        long before = host.Engine.PhysicsStepCount;
        double start = host.Engine.Clock.GameTime;
        host.RunFrames(120);
        double physicsTime = (host.Engine.PhysicsStepCount - before) * host.Engine.Clock.FixedDeltaTime;
        // Physics may trail game time by up to one fixed step, the part not yet long enough for a
        // step, and may not run ahead; 1e-3 absorbs rounding.
        Assert.InRange(host.Engine.Clock.GameTime - start - physicsTime, -1e-3, host.Engine.Clock.FixedDeltaTime + 1e-3);
    }

    [Fact]
    public void Integer_range_excludes_the_maximum_and_gives_min_when_equal()
    {
        GameRandom.Seed(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(2, 7));
        // Equality of the whole set shows both that 7 is never drawn and that 2 is.
        Assert.Equal<int>([2, 3, 4, 5, 6], seen.Order());
        Assert.Equal(4, GameRandom.Range(4, 4));
    }

    [Fact]
    public void Float_range_stays_within_both_bounds_and_points_stay_in_the_unit_sphere()
    {
        GameRandom.Seed(5);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(GameRandom.Range(1.5f, 2.5f), 1.5f, 2.5f);
            Assert.True(GameRandom.InsideUnitSphere().LengthSquared() <= 1f);
        }
        Assert.Equal(3f, GameRandom.Range(3f, 3f));
    }

    [Fact]
    public void Seeding_makes_runs_repeatable()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray());
    }

    /// <summary>
    /// A restored state continues the sequence exactly, whatever mix of draws led there: the wide integer range
    /// (two samples), narrow ones, floats and points.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(7, 1)]
    [InlineData(-12345, 500)]
    public void A_restored_state_continues_the_same_sequence(int seed, int draws)
    {
        // The draws cycle through four kinds, so 500 makes 125 of each; 0 tests a freshly seeded
        // state and 1 a state just after a single wide draw.
        GameRandom.Seed(seed);
        for (int i = 0; i < draws; i++)
        {
            switch (i % 4)
            {
                case 0: GameRandom.Range(int.MinValue, int.MaxValue); break;
                case 1: GameRandom.Range(0, 100); break;
                case 2: GameRandom.Range(0f, 1f); break;
                default: GameRandom.InsideUnitSphere(); break;
            }
        }
        var state = GameRandom.State;
        var next = Enumerable.Range(0, 10).Select(_ => GameRandom.Range(int.MinValue, int.MaxValue)).ToArray();
        // Another seed and an extra draw move the generator away, so the sequence can only match
        // again if Restore puts the state back.
        GameRandom.Seed(seed + 1);
        GameRandom.Range(0, 10);
        Assert.True(GameRandom.Restore(state));
        Assert.Equal(state, GameRandom.State);
        Assert.Equal(next, Enumerable.Range(0, 10).Select(_ => GameRandom.Range(int.MinValue, int.MaxValue)).ToArray());
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(GameRandom.MaxRestorableSamples + 1)]
    public void A_state_out_of_range_is_refused_and_changes_nothing(long samples)
    {
        GameRandom.Seed(9);
        GameRandom.Range(0, 10);
        var before = GameRandom.State;
        Assert.False(GameRandom.Restore(new GameRandomState(1, samples)));
        // The state is compared whole, so a refusal that had already stored part of the refused
        // state would show here.
        Assert.Equal(before, GameRandom.State);
    }
}
