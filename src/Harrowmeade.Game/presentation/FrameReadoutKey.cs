using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>F3 shows or hides the frame readout, in every scene; it sits on an object that stays active while the readout is hidden.</summary>
public sealed class FrameReadoutKey : Component, IOnFrame
{
    public void OnFrame()
    {
        if (Input.GetKeyDown(Key.F3)) ScreenSetup.ToggleFrameReadout();
    }
}
