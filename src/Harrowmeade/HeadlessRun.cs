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
        var host = new HeadlessHost(GameEntry.CreateScenes(RunSetup.GameOptions(options)), device, options.Seed);
        var wall = Stopwatch.StartNew();

        // Ctrl+C or a polite kill is the quit notification: the run saves, prints its line and exits 0. The handlers
        // come before the first scene, whose build writes the profile: a signal that arrives once the profile is on
        // the disk (or while it is being written) ends the run the same way instead of killing it unsaved.
        bool interrupted = false;
        void Interrupt(PosixSignalContext ctx) { ctx.Cancel = true; Volatile.Write(ref interrupted, true); }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        RunSetup.Start(host.Engine, options);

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
}
