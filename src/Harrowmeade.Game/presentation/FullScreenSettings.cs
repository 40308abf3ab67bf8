using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The full-screen switch of a settings window: asks the window to cover the screen or to return to its size, and
/// stores the choice for the next start. F11 switches too; the switch follows it within a frame.
/// </summary>
public sealed class FullScreenSettings : Component, IOnStart, IOnFrame
{
    public Slider? ToggleFullScreen;

    private bool seen;

    public void OnStart()
    {
        seen = Screen.FullScreen;
        ToggleFullScreen?.SetValueWithoutNotify(seen ? 1 : 0);
    }

    /// <summary>Follows a change of the window only: a switch just flipped waits a frame for the window to follow it.</summary>
    public void OnFrame()
    {
        if (Screen.FullScreen == seen) return;
        seen = Screen.FullScreen;
        ToggleFullScreen?.SetValueWithoutNotify(seen ? 1 : 0);
    }

    public void SetFullScreen()
    {
        if (ToggleFullScreen is null) return;
        bool on = ToggleFullScreen.Value != 0;
        if (on == Screen.FullScreen) return;
        DisplaySettings.FullScreen = on;
        Screen.RequestFullScreen(on);
    }
}
