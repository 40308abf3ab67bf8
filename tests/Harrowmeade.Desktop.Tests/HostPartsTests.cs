using Harrowmeade.Audio;
using Harrowmeade.Hosting;
using Harrowmeade.Platform;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The host's input and sound-stream rules, without a window or a sound card.</summary>
public sealed class HostPartsTests
{
    [Theory]
    // held before, held now, pressed since the last frame → down, held, up this frame
    [InlineData(false, true, true, true, true, false)]
    [InlineData(true, true, false, false, true, false)]
    [InlineData(true, false, false, false, false, true)]
    [InlineData(false, false, true, true, false, true)]   // a click between two frames
    [InlineData(false, false, false, false, false, false)]
    public void Mouse_buttons_reach_the_engine_with_their_presses_and_releases(bool before, bool down, bool pressed, bool expectDown, bool expectHeld, bool expectUp)
    {
        var host = new HeadlessHost(new SceneRegistry().Add(0, "Empty", static () => { }));
        try
        {
            host.Load(0);
            var input = host.Input;
            input.SetMouseButton(0, before);
            host.Step();
            InputFeeder.ApplyButton(input, 0, down, pressed);
            Assert.Equal((expectDown, expectHeld, expectUp), (input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
        }
        finally
        {
            host.Engine.Dispose();
        }
    }

    [Fact]
    public void A_key_tapped_between_two_frames_still_counts_as_pressed()
    {
        var input = new InputState();
        InputFeeder.ApplyKey(input, Key.Escape, down: false, pressedSinceLastFrame: true);
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
    }
}
