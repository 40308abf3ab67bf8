using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// What every scene carries for the screen: the 60 fps target with the full-screen request (a desktop window keeps its
/// own size and mode), and the frame readout, shown when the player asked for it (--fps, or F3 in the window).
/// </summary>
public static class ScreenSetup
{
    private static GameObject? readout;

    /// <summary>The player's choice; it starts as the run's options say and carries over from scene to scene.</summary>
    public static bool ShowFrameReadout { get; set; }

    public static void Build()
    {
        var screen = new GameObject("ApplicationFPS");
        screen.AddComponent<ApplicationFPS>();
        screen.AddComponent<FrameReadoutKey>();
        readout = new GameObject("FPSShow");
        readout.AddComponent<FPSShow>();
        readout.SetActive(ShowFrameReadout);
    }

    /// <summary>Shows or hides the readout at once and for the scenes to come.</summary>
    public static void ToggleFrameReadout()
    {
        ShowFrameReadout = !ShowFrameReadout;
        if (readout is { IsRemoved: false }) readout.SetActive(ShowFrameReadout);
    }
}
