using Harrowmeade.Platform;

namespace Harrowmeade.Platform.Tests;

/// <summary>Key presses and releases queued as the window reports them, against the frames that see them.</summary>
public sealed class KeyQueueTests
{
    [Theory]
    // presses (+) and releases (-) reported before the first frame -> down and held in each frame
    [InlineData("+-", "D+ H+ | D- H- | D- H-")]
    [InlineData("+-+-", "D+ H+ | D- H- | D+ H+ | D- H- | D- H-")]
    [InlineData("+", "D+ H+ | D- H+")]
    [InlineData("++", "D+ H+ | D- H+")]
    [InlineData("-", "D- H- | D- H-")]
    [InlineData("-+-", "D+ H+ | D- H- | D- H-")]
    public void Every_press_and_release_reaches_a_frame_of_its_own_in_order(string reported, string expected)
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, "Empty", static () => { }));
        try
        {
            host.Load(0);
            foreach (char c in reported) host.Input.QueueKey(Key.F3, c == '+');
            var seen = new List<string>();
            foreach (var _ in expected.Split(" | "))
            {
                seen.Add($"D{Sign(host.Input.GetKeyDown(Key.F3))} H{Sign(host.Input.GetKey(Key.F3))}");
                host.Step();
            }
            Assert.Equal(expected, string.Join(" | ", seen));
        }
        finally
        {
            host.Engine.Dispose();
        }

        static char Sign(bool b) => b ? '+' : '-';
    }

    [Fact]
    public void Keys_wait_only_for_their_own_earlier_changes()
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, "Empty", static () => { }));
        try
        {
            host.Load(0);
            var input = host.Input;
            input.QueueKey(Key.P, true);
            input.QueueKey(Key.P, false);
            input.QueueKey(Key.Minus, true);
            Assert.Equal((true, true), (input.GetKeyDown(Key.P), input.GetKeyDown(Key.Minus)));
            host.Step();
            // A key reported during a frame whose change is still waiting takes its turn after it.
            input.QueueKey(Key.P, true);
            Assert.Equal((false, false, true), (input.GetKey(Key.P), input.GetKeyDown(Key.Minus), input.GetKey(Key.Minus)));
            host.Step();
            Assert.True(input.GetKeyDown(Key.P));
        }
        finally
        {
            host.Engine.Dispose();
        }
    }
}
