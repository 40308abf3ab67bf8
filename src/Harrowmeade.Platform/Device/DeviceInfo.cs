using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using Harrowmeade.Platform.Services;

namespace Harrowmeade.Platform;

/// <summary>
/// What the game may ask of the device. Hosts fill it; tests replace parts of it
/// (a scripted mobile platform, no network, another language).
/// </summary>
public class DeviceInfo
{
    private string? dataPath;
    private int failedUrlOpens;

    public DeviceInfo() => UrlOpener = url => OpenWithSystem(url, ReportUrlOpenFailed);

    public bool IsMobilePlatform { get; set; }

    /// <summary>Null means: ask the operating system.</summary>
    public bool? NetworkReachableOverride { get; set; }

    /// <summary>English name of the user's language ("Russian", "English", …).</summary>
    public string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
    {
        "ru" => "Russian",
        "en" => "English",
        var other => CultureInfo.GetCultureInfo(other).EnglishName,
    };

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool FullScreen { get; set; }

    /// <summary>Set by a host whose window can cover the screen or leave it; null where the game always covers it.</summary>
    public Action<bool>? FullScreenRequest { get; set; }

    /// <summary>Set by a host that can change its resolution; null where the request has no meaning.</summary>
    public Action<int, int, bool>? ResolutionRequest { get; set; }

    /// <summary>The device's game-services client; the desktop has none that signs in.</summary>
    public IGameServicesClient GameServices { get; set; } = new OfflineGameServicesClient();

    /// <summary>The device's advertising client; the desktop has none, so no video is ever ready.</summary>
    public IAdvertisingClient Advertising { get; set; } = new NoAdvertisingClient();

    /// <summary>Receives URLs the game opens; the default hands them to the operating system's opener.</summary>
    public Action<string> UrlOpener { get; set; }

    /// <summary>
    /// Links that could not be opened (no opener, no program for the link, a refused link). The opener may find out
    /// only when its process ends, on another thread, so the game reads the count and tells the player.
    /// </summary>
    public int FailedUrlOpens => Volatile.Read(ref failedUrlOpens);

    public void ReportUrlOpenFailed() => Interlocked.Increment(ref failedUrlOpens);

    public string PersistentDataPath
    {
        get => dataPath ??= DefaultDataPath();
        set => dataPath = value;
    }

    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Harrowmeade");

    public bool IsNetworkReachable
    {
        get
        {
            if (NetworkReachableOverride is bool b) return b;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public static void OpenWithSystem(string url) => OpenWithSystem(url, null);

    /// <summary>
    /// The URL goes to the opener as one argument, never through a shell, so no part of it is run as a command.
    /// <paramref name="failed"/> hears of a link that could not be opened, possibly later and on another thread.
    /// </summary>
    public static void OpenWithSystem(string url, Action? failed)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https" && uri.Scheme != "mailto"))
        {
            DebugLog.Write("Refused to open a link that is not http, https or mailto");
            failed?.Invoke();
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            var process = new Process { StartInfo = psi, EnableRaisingEvents = true };
            process.Exited += (_, _) =>
            {
                // xdg-open and open end with a non-zero code when no program takes the link; explorer's code says nothing.
                if (!OperatingSystem.IsWindows() && process.ExitCode != 0)
                {
                    DebugLog.Write("Could not open link: " + opener + " ended with code " + process.ExitCode.ToString(CultureInfo.InvariantCulture));
                    failed?.Invoke();
                }
                process.Dispose();
            };
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            DebugLog.Write("Could not open link: " + e.Message);
            failed?.Invoke();
        }
    }

    /// <summary>Form encoding: space becomes "+", reserved characters become %XX.</summary>
    public static string EscapeUrl(string text) => WebUtility.UrlEncode(text) ?? string.Empty;
}
