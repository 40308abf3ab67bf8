using System.Globalization;
using System.Text;
using Harrowmeade.Game;
using Harrowmeade.Platform;

namespace Harrowmeade.Hosting;

/// <summary>What the headless and the windowed run set up alike from the command line.</summary>
public static class RunSetup
{
    /// <summary>What the game is told of the run: the command line's switches that change play or the screen.</summary>
    public static RunOptions GameOptions(CommandLine options) => new()
    {
        Autoplay = options.Autoplay,
        ShowFrameReadout = options.ShowFps,
        StatsFile = options.Stats is null ? null : Path.GetFullPath(options.Stats),
    };

    /// <summary>What --version prints and the log starts with: the game's name and its version.</summary>
    public static string VersionLine => "Harrowmeade " + AppVersion.Current;

    /// <summary>The device with the data folder and the log opened in it.</summary>
    public static DeviceInfo Prepare(CommandLine options, bool offline)
    {
        var device = new DeviceInfo();
        if (offline) device.NetworkReachableOverride = false;
        if (options.DataDir is not null) device.PersistentDataPath = Path.GetFullPath(options.DataDir);
        DebugLog.OpenFile(device.PersistentDataPath);
        // The first line of every log says which build wrote it, so a bug report's log answers that by itself.
        DebugLog.Write(VersionLine);
        return device;
    }

    /// <summary>
    /// Null when the folder given by --data-dir exists or could be made; otherwise why not. A run that could
    /// never save must not look like one that did.
    /// </summary>
    public static string? DataDirProblem(string dir)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "--data-dir " + dir + " is not a usable path: " + e.Message;
        }
        if (File.Exists(full)) return "--data-dir " + dir + " is a file, not a folder";
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "--data-dir " + dir + " cannot be created: " + e.Message;
        }
        // A folder that exists but takes no new file (read-only, another user's) would let the run end as if it saved.
        string probe = Path.Combine(full, ".write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (SafeFile.OpenForWriting(probe)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "--data-dir " + dir + " cannot be written: " + e.Message;
        }
    }

    /// <summary>
    /// Null when --stats names a regular file or nothing yet; otherwise what stands there. The timeline replaces its
    /// file whole, and must not put a file in place of a named pipe, a device or a folder, nor write through a link.
    /// </summary>
    public static string? StatsProblem(string path)
    {
        try
        {
            return SafeFile.NotRegularFile(Path.GetFullPath(path)) is string kind
                ? "--stats " + path + " is " + kind + ", not a regular file"
                : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "--stats " + path + " is not a usable path: " + e.Message;
        }
    }

    /// <summary>
    /// Loads the first scene; --play, and --scene 1, start a match the way the menu's start button does, from the
    /// menu: the game scene alone has no level settings to play on a new profile.
    /// </summary>
    public static void Start(Engine engine, CommandLine options)
    {
        engine.MakeCurrent();
        bool match = options.Play || options.Scene == GameEntry.GameScene;
        engine.LoadSceneNow(match ? GameEntry.MenuScene : options.Scene);
        if (match) GameEntry.StartMatch();
        else if (options.Open is string window) GameEntry.OpenMenuWindow(window);
    }

    /// <summary>Standard output was closed when the run began; nothing written there reaches anyone.</summary>
    public static bool StandardOutputClosed { get; set; }

    /// <summary>
    /// Prints the summary line; false, with a log line, when standard output has no room for it (a full disk) or is
    /// closed or broken: the run and its save are done, only the line is lost, and a script waiting for it must hear so.
    /// </summary>
    public static bool PrintSummary(Engine engine, long wallMs, string? tail = null)
    {
        if (PrintLine(SummaryLine(engine, wallMs) + (tail is null ? "" : " " + tail))) return true;
        DebugLog.Write("Could not write the summary line: " + (StandardOutputClosed ? "standard output is closed" : lastOutputError));
        return false;
    }

    private static string? lastOutputError;

    /// <summary>One line on standard output; false when it is closed, broken or full.</summary>
    public static bool PrintLine(string line)
    {
        if (StandardOutputClosed) return false;
        try
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            lastOutputError = e.Message;
            return false;
        }
    }

    /// <summary>The one summary line both runs print at their end: engine counters, then the game's own pairs.</summary>
    public static string SummaryLine(Engine engine, long wallMs)
    {
        var inv = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        void Add(string k, string v) { if (line.Length > 0) line.Append(' '); line.Append(k).Append('=').Append(v); }
        Add("scene", engine.ActiveSceneIndex.ToString(inv));
        Add("game_seconds", engine.Clock.GameTime.ToString("0.###", inv));
        Add("frames", engine.Clock.FrameCount.ToString(inv));
        Add("physics_steps", engine.PhysicsStepCount.ToString(inv));
        Add("wall_ms", wallMs.ToString(inv));
        foreach (var (k, v) in GameEntry.Summary()) Add(k, v);
        Add("version", AppVersion.Current);
        return line.ToString();
    }
}
