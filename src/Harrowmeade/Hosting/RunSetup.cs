using System.Globalization;
using System.Text;
using Harrowmeade.Game;
using Harrowmeade.Platform;

namespace Harrowmeade.Hosting;

/// <summary>What the headless and the windowed run set up alike from the command line.</summary>
public static class RunSetup
{
    /// <summary>The device with the data folder, the log opened in it, and the game's autoplay switch.</summary>
    public static DeviceInfo Prepare(CommandLine options, bool offline)
    {
        var device = new DeviceInfo();
        if (offline) device.NetworkReachableOverride = false;
        if (options.DataDir is not null) device.PersistentDataPath = Path.GetFullPath(options.DataDir);
        DebugLog.OpenFile(device.PersistentDataPath);
        GameEntry.Autoplay = options.Autoplay;
        ScreenSetup.ShowFrameReadout = options.ShowFps;
        return device;
    }

    /// <summary>Loads the first scene and, for --play, starts a match the way the menu does.</summary>
    public static void Start(Engine engine, CommandLine options)
    {
        engine.MakeCurrent();
        engine.LoadSceneNow(options.Scene);
        if (options.Play) GameEntry.StartMatch();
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
        return line.ToString();
    }
}
