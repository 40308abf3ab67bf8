namespace Harrowmeade.Platform;

/// <summary>The window or display the game draws into, in pixels.</summary>
public static class Screen
{
    private static DeviceInfo Device => Engine.Current.Device;

    public static int Width => Device.ScreenWidth;
    public static int Height => Device.ScreenHeight;
    public static bool FullScreen { get => Device.FullScreen; set => Device.FullScreen = value; }

    /// <summary>True where the player can choose between full screen and a window (a desktop).</summary>
    public static bool CanLeaveFullScreen => Device.FullScreenRequest is not null;

    /// <summary>Asks the host to cover the screen or return to the window; <see cref="FullScreen"/> follows once it has.</summary>
    public static void RequestFullScreen(bool on) => Device.FullScreenRequest?.Invoke(on);

    /// <summary>Asks for a resolution; a desktop window may keep its own size (see the desktop host).</summary>
    public static void SetResolution(int width, int height, bool fullScreen) => Engine.Current.Device.ResolutionRequest?.Invoke(width, height, fullScreen);
}
