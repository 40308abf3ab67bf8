using System.Diagnostics;
using Harrowmeade.Game;
using Harrowmeade.Hosting;
using Harrowmeade.Platform;

namespace Harrowmeade;

/// <summary>A run without window or sound: fixed frame time, as fast as the CPU allows, ending with one summary line.</summary>
public static class HeadlessRun
{
    /// <summary>Frames a headless run may take when no --seconds is given (five minutes of 60 fps game time).</summary>
    private const long DefaultFrameCap = 60L * 60 * 5;

    /// <summary>Runs to the end; a quit signal (queued in <paramref name="signals"/> since the start) ends it like a quit.</summary>
    public static int Run(CommandLine options, QuitSignals signals)
    {
        var device = RunSetup.Prepare(options, offline: true);
        if (options.Replay is string file) return PlayBack(options, device, file, signals);
        var host = new HeadlessHost(GameEntry.CreateScenes(RunSetup.GameOptions(options)), device, options.Seed);
        var wall = Stopwatch.StartNew();
        RunSetup.Start(host.Engine, options);

        // Ctrl+C, a polite kill or a closed terminal is the quit notification: the run saves, prints its line and exits 0.
        double seconds = options.Seconds ?? DefaultFrameCap * host.FrameTime;
        // A stopped clock (pause, result window) must not make the run endless.
        long frameCap = (long)Math.Ceiling(seconds / host.FrameTime) * 4 + 600;
        long frames = 0;
        double end = seconds;
        while (frames < frameCap && host.Engine.Clock.GameTime < end - 1e-9 && !host.Engine.QuitRequested && !signals.Requested)
        {
            host.Step();
            frames++;
            if (GameEntry.RunFinished()) break;
        }
        host.Quit();
        wall.Stop();

        int exitCode = RunSetup.PrintSummary(host.Engine, wall.ElapsedMilliseconds) ? 0 : 1;
        host.Engine.Dispose();
        DebugLog.CloseFile();
        return exitCode;
    }

    /// <summary>
    /// Plays the replay to its end and prints the summary line with the verdict. A file that cannot be played is
    /// one line on standard error and exit code 1; the profile is never touched either way.
    /// </summary>
    private static int PlayBack(CommandLine options, DeviceInfo device, string file, QuitSignals signals)
    {
        var replay = ReplayFile.Read(Path.GetFullPath(file), out string? problem);
        if (replay is null)
        {
            Console.Error.WriteLine("Cannot play the replay: " + problem);
            DebugLog.CloseFile();
            return 1;
        }
        var host = new HeadlessHost(GameEntry.CreateScenes(RunSetup.GameOptions(options)), device);
        var wall = Stopwatch.StartNew();
        var player = ReplayPlayer.Watch(replay, file);
        player.RunToEnd(host.Engine, () => signals.Requested || host.Engine.QuitRequested);
        host.Quit();
        wall.Stop();
        int exitCode = RunSetup.PrintSummary(host.Engine, wall.ElapsedMilliseconds, ReplayPlayer.Verdict()) ? 0 : 1;
        ReplayPlayback.End();
        host.Engine.Dispose();
        DebugLog.CloseFile();
        return exitCode;
    }
}
