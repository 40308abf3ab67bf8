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
        GameEntry.StatsFile = options.Stats is null ? null : Path.GetFullPath(options.Stats);
        return device;
    }

    /// <summary>Loads the first scene and, for --play, starts a match the way the menu does.</summary>
    public static void Start(Engine engine, CommandLine options)
    {
        engine.MakeCurrent();
        engine.LoadSceneNow(options.Scene);
        if (options.Play) GameEntry.StartMatch();
    }
}
