using Harrowmeade.Audio;
using Harrowmeade.Hosting;
using Harrowmeade.Platform;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The host's input and sound-stream rules, without a window or a sound card.</summary>
public sealed class HostPartsTests
{
    [Theory]
    // held before, held now, pressed and released since the last frame (raylib's state once a frame) -> down, held, up
    // in this frame and the next
    [InlineData(false, true, true, false, "D+ H+ U- | D- H+ U-")]
    [InlineData(true, true, false, false, "D- H+ U- | D- H+ U-")]
    [InlineData(true, false, false, true, "D- H- U+ | D- H- U-")]
    [InlineData(false, false, true, true, "D+ H+ U- | D- H- U+")]   // a click between two frames: press now, release next
    [InlineData(false, false, false, true, "D+ H+ U- | D- H- U+")]  // the same, as a state that shows only the release
    [InlineData(false, false, false, false, "D- H- U- | D- H- U-")]
    public void Mouse_buttons_read_once_a_frame_reach_the_engine_as_presses_and_releases(bool before, bool down, bool pressed, bool released, string expected)
    {
        var events = new ButtonEvents();
        Frames(events, expected, before, () => events.Observe(0, down, pressed, released));
    }

    [Theory]
    // presses (+) and releases (-) the window reported between two frames -> the engine's frames
    [InlineData("+-", "D+ H+ U- | D- H- U+ | D- H- U-")]
    [InlineData("+-+-", "D+ H+ U- | D- H- U+ | D+ H+ U- | D- H- U+ | D- H- U-")]
    [InlineData("+", "D+ H+ U- | D- H+ U-")]
    [InlineData("-", "D- H- U- | D- H- U-")]
    public void Every_press_and_release_the_window_reports_reaches_the_engine_in_order(string reported, string expected)
    {
        var events = new ButtonEvents();
        Frames(events, expected, heldBefore: false, () => { foreach (char c in reported) events.Record(0, c == '+'); });
    }

    /// <summary>Engine frames of an empty scene: the report comes before the first, one change is applied before each.</summary>
    private static void Frames(ButtonEvents events, string expected, bool heldBefore, Action report)
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, "Empty", static () => { }));
        try
        {
            host.Load(0);
            var input = host.Input;
            if (heldBefore)
            {
                events.Record(0, true);
                events.Apply(input);
                host.Step();
            }
            report();
            var seen = new List<string>();
            foreach (var _ in expected.Split(" | "))
            {
                events.Apply(input);
                seen.Add($"D{Sign(input.GetMouseButtonDown(0))} H{Sign(input.GetMouseButton(0))} U{Sign(input.GetMouseButtonUp(0))}");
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
    public void A_key_tapped_between_two_frames_still_counts_as_pressed()
    {
        var input = new InputState();
        InputFeeder.ApplyKey(input, Key.Escape, down: false, pressedSinceLastFrame: true);
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
    }

    /// <summary>Full screen follows the engine's input, so a tap the window reported between two frames toggles it once.</summary>
    [Theory]
    [InlineData("F11", "+ -")]
    [InlineData("LeftAlt+Enter", "+ -")]
    [InlineData("RightAlt+Enter", "+ -")]
    [InlineData("Enter", "- -")]
    [InlineData("F3", "- -")]
    public void A_full_screen_tap_shorter_than_a_frame_toggles_once(string keys, string expected)
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, "Empty", static () => { }));
        try
        {
            host.Load(0);
            var parts = keys.Split('+').Select(Enum.Parse<Key>).ToArray();
            foreach (var k in parts[..^1]) host.Input.QueueKey(k, true);
            host.Input.QueueKey(parts[^1], true);
            host.Input.QueueKey(parts[^1], false);
            var seen = new List<string>();
            for (int frame = 0; frame < 2; frame++)
            {
                seen.Add(DesktopWindow.IsFullScreenKey(host.Input) ? "+" : "-");
                host.Step();
            }
            Assert.Equal(expected, string.Join(" ", seen));
        }
        finally
        {
            host.Engine.Dispose();
        }
    }

    [Theory]
    [InlineData("shop", null)]
    [InlineData("sandbox", null)]
    [InlineData("attic", "--open needs one of")]
    [InlineData(null, "--open needs one of")]
    public void The_open_option_names_a_menu_window_or_is_refused(string? window, string? error)
    {
        var args = window is null ? new[] { "--open" } : new[] { "--open", window };
        var options = CommandLine.Parse(args, out var problem);
        if (error is null)
        {
            Assert.NotNull(options);
            Assert.Equal(window, options!.Open);
        }
        else
        {
            Assert.Null(options);
            Assert.StartsWith(error, problem, StringComparison.Ordinal);
        }
    }
}
