using System.Diagnostics;
using System.Runtime.InteropServices;
using Harrowmeade.Game;
using Harrowmeade.Hosting;
using Harrowmeade.Platform;

namespace Harrowmeade;

/// <summary>A run without window or sound: fixed frame time, as fast as the CPU allows, ending with one summary line.</summary>
public static class HeadlessRun
{
    /// <summary>Frames a headless run may take when no --seconds is given (five minutes of 60 fps game time).</summary>
    private const long DefaultFrameCap = 60L * 60 * 5;

    public static int Run(CommandLine options)
    {
        var device = RunSetup.Prepare(options, offline: true);
        if (options.Replay is string file) return PlayBack(options, device, file);
        var host = new HeadlessHost(GameEntry.CreateScenes(RunSetup.GameOptions(options)), device, options.Seed);
        var wall = Stopwatch.StartNew();
        RunSetup.Start(host.Engine, options);

        // Ctrl+C or a polite kill is the quit notification: the run saves, prints its line and exits 0.
        bool interrupted = false;
        void Interrupt(PosixSignalContext ctx) { ctx.Cancel = true; Volatile.Write(ref interrupted, true); }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);

        double seconds = options.Seconds ?? DefaultFrameCap * host.FrameTime;
        // A stopped clock (pause, result window) must not make the run endless.
        long frameCap = (long)Math.Ceiling(seconds / host.FrameTime) * 4 + 600;
        long frames = 0;
        double end = seconds;
        while (frames < frameCap && host.Engine.Clock.GameTime < end - 1e-9 && !host.Engine.QuitRequested && !Volatile.Read(ref interrupted))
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
    private static int PlayBack(CommandLine options, DeviceInfo device, string file)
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
        bool interrupted = false;
        void Interrupt(PosixSignalContext ctx) { ctx.Cancel = true; Volatile.Write(ref interrupted, true); }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);

        var player = ReplayPlayer.Watch(replay, file);
        player.RunToEnd(host.Engine, () => Volatile.Read(ref interrupted) || host.Engine.QuitRequested);
        host.Quit();
        wall.Stop();
        int exitCode = RunSetup.PrintSummary(host.Engine, wall.ElapsedMilliseconds, ReplayPlayer.Verdict()) ? 0 : 1;
        ReplayPlayback.End();
        host.Engine.Dispose();
        DebugLog.CloseFile();
        return exitCode;
    }
}
