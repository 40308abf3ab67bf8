namespace Harrowmeade.Platform;

/// <summary>Game-code view of the device and the application's life.</summary>
public static class Application
{
    private static DeviceInfo Device => Engine.Current.Device;

    public static bool IsMobilePlatform => Device.IsMobilePlatform;
    public static bool IsNetworkReachable => Device.IsNetworkReachable;
    public static string SystemLanguage => Device.SystemLanguage;

    /// <summary>Per-user folder for the save file and the log.</summary>
    public static string PersistentDataPath => Device.PersistentDataPath;

    public static void OpenUrl(string url) => Device.UrlOpener(url);

    /// <summary>How many links could not be opened so far in this run (see <see cref="DeviceInfo.FailedUrlOpens"/>).</summary>
    public static int FailedUrlOpens => Device.FailedUrlOpens;
    public static string EscapeUrl(string text) => DeviceInfo.EscapeUrl(text);

    public static void Quit() => Engine.Current.RequestQuit();
}
