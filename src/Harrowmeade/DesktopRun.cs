using Harrowmeade.Audio;
using Harrowmeade.Game;
using Harrowmeade.Hosting;
using Harrowmeade.Platform;
using Harrowmeade.Rendering;
using Raylib_cs;

namespace Harrowmeade;

/// <summary>The game in a desktop window: raylib draws, listens to the mouse and keys, and plays the sounds.</summary>
public static class DesktopRun
{
    public const string Title = "Harrowmeade";

    /// <summary>The log line that says the window shows the game, followed by the time since the process started.</summary>
    public const string FirstFrameLine = "First frame shown ";

    /// <summary>Runs until the window closes; a quit signal (queued in <paramref name="signals"/> since the start) closes it.</summary>
    public static int Run(CommandLine options, QuitSignals signals)
    {
        if (!DesktopWindow.HasDisplay())
        {
            Console.Error.WriteLine("No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can open. Use --headless to run without a window.");
            return 2;
        }
        var device = RunSetup.Prepare(options, offline: false);
        Replay? replay = null;
        if (options.Replay is string replayFile)
        {
            replay = ReplayFile.Read(Path.GetFullPath(replayFile), out string? problem);
            if (replay is null)
            {
                Console.Error.WriteLine("Cannot play the replay: " + problem);
                DebugLog.CloseFile();
                return 1;
            }
        }
        // The sounds are made before the window opens, so the window shows the game soon after it appears instead
        // of standing empty while they are made.
        SoundSynth.RegisterAll();
        var saved = DisplaySettings.ReadWindow(device.PersistentDataPath);
        using var window = DesktopWindow.OpenPlaced(Title, saved, options.Window, options.FullScreen || (saved.FullScreen && options.Window is null));
        using var audio = RaylibAudioBackend.Open();
        using var renderer = new FrameRenderer(FrameRenderer.DefaultAssetsDir);
        if (!renderer.Font.IsLoaded) DebugLog.Write("The font did not load; text will be missing");

        if (options.Seed is int seed) GameRandom.Seed(seed);
        var engine = new Engine(GameEntry.CreateScenes(RunSetup.GameOptions(options)), device, audio);
        window.Attach(engine);
        RunSetup.Start(engine, options);
        if (replay is not null) ReplayPlayer.Watch(replay, options.Replay);

        // Ctrl+C, a polite kill or a closed terminal ends the loop like closing the window, so the quit steps still save the profile.
        bool shot = false, tried = false, shown = false;
        while (!window.CloseRequested && !engine.QuitRequested && !signals.Requested)
        {
            // Frame times go on the replay's grid of 1/16384 s, which a replay stores in a byte or two.
            float dt = ReplayFile.QuantiseFrameTime(window.BeginFrame(engine));
            if (ReplayPlayer.Current is { } player) player.Advance(engine, dt);
            else engine.Frame(dt);
            bool last = ReachedEnd(engine, options);
            Raylib.BeginDrawing();
            renderer.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dt);
            if (last && options.Screenshot is string path) { shot = Save(path); tried = true; }
            Raylib.EndDrawing();
            if (!shown)
            {
                shown = true;
                // How long a player waits for the game, in every log; scripts also wait for this line.
                using var self = System.Diagnostics.Process.GetCurrentProcess();
                DebugLog.Write(FirstFrameLine + (long)(DateTime.Now - self.StartTime).TotalMilliseconds + " ms after start");
            }
            if (last) break;
        }
        if (options.Screenshot is string file && !tried)
        {
            // The window was closed or the game quit: draw the final state once more to keep it.
            Raylib.BeginDrawing();
            renderer.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0);
            shot = Save(file);
            Raylib.EndDrawing();
        }
        engine.NotifyQuit();
        DisplaySettings.WriteWindow(device.PersistentDataPath, window.Placement(engine));
        // The same line a headless run ends with, for scripts that drive the window.
        bool summary = RunSetup.PrintSummary(engine, (long)(engine.Clock.UnscaledTime * 1000),
            ReplayPlayback.IsActive ? ReplayPlayer.Verdict() : null);
        ReplayPlayback.End();
        engine.Dispose();
        DebugLog.CloseFile();
        // A run asked for a picture fails when it could not leave one, and so does one whose line was lost.
        return (options.Screenshot is null || shot) && summary ? 0 : 1;
    }

    /// <summary>
    /// The --seconds limit in game time; a clock stopped by a result window or a pause ends the run
    /// after four times the limit in real time (plus ten seconds), as the headless run caps its frames.
    /// </summary>
    private static bool ReachedEnd(Engine engine, CommandLine options)
    {
        if (options.Seconds is not double s) return false;
        return engine.Clock.GameTime >= s - 1e-9 || engine.Clock.UnscaledTime >= s * 4 + 10;
    }

    /// <summary>A picture that cannot be written is one line on standard error; the run still ends with its quit save.</summary>
    private static bool Save(string path)
    {
        string? reason = null;
        bool ok;
        try { ok = FrameRenderer.SaveScreenshot(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ok = false;
            reason = e.Message;
        }
        if (!ok) Console.Error.WriteLine("Could not write the screenshot " + path + ": " + (reason ?? WhyNotWritten(path)));
        return ok;
    }

    /// <summary>raylib says only that it failed; opening the file ourselves gives the system's reason, if it has one.</summary>
    private static string WhyNotWritten(string path)
    {
        bool existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.Append, FileAccess.Write)) { }
            if (!existed) File.Delete(path);
            return "the picture could not be encoded; give the file a .png name";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
