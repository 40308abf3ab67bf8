using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Fixes the frame rate at 60 and asks for the screen's own resolution in full screen when a scene loads. The desktop
/// window keeps the size and mode the player gave it (its host ignores the request); a phone fills its screen.
/// </summary>
public sealed class ApplicationFPS : Component, IOnCreate, IOnStart
{
    public const int TargetFrameRate = 60;

    public int xx;
    public int yy;

    public void OnCreate()
    {
        xx = Screen.Width;
        yy = Screen.Height;
        Time.TargetFrameRate = TargetFrameRate;
    }

    public void OnStart() => Screen.SetResolution(xx, yy, true);
}
