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
    }
}
