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
}
