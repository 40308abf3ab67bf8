using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Hosting;

/// <summary>
/// The raylib window around an engine: size, frame pacing, full screen on F11 or Alt+Enter (read from the engine's
/// input, so a tap shorter than a frame counts), and the focus-lost and pause notifications when the window loses
/// focus or is minimised.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly InputFeeder input = new();
    private Engine? engine;
    private int targetFps = -1;
    private bool wasFocused;
    private bool wasMinimized;
    private bool closed;

    /// <summary>InitWindow without a display ends the process natively, so hosts ask first.</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public DesktopWindow(string title, int width, int height, bool resizable = true)
    {
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(resizable ? ConfigFlags.ResizableWindow : 0);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(480, 270);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        wasFocused = Raylib.IsWindowFocused();
    }

    /// <summary>The player closed the window (or it is closed already: there is nothing left to draw into).</summary>
    public bool CloseRequested => closed || Raylib.WindowShouldClose();

    /// <summary>
    /// Ties the window to the engine's device. A scene asking for a resolution (a phone's full-screen rule)
    /// keeps the desktop window as the player left it: full screen is the player's choice here.
    /// </summary>
    public void Attach(Engine e)
    {
        engine = e;
        e.Device.ScreenWidth = Raylib.GetScreenWidth();
        e.Device.ScreenHeight = Raylib.GetScreenHeight();
        e.Device.FullScreen = false;
        e.Device.ResolutionRequest = static (_, _, _) => { };
    }

    /// <summary>Everything the frame needs from the window before the engine runs it; returns the last frame's seconds.</summary>
    public float BeginFrame(Engine e)
    {
        if (targetFps != e.Clock.TargetFrameRate)
        {
            targetFps = e.Clock.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, targetFps));
        }
        bool focused = Raylib.IsWindowFocused();
        bool minimized = Raylib.IsWindowMinimized();
        if ((wasFocused && !focused) || (!wasMinimized && minimized))
        {
            e.NotifyFocusLost();
            e.NotifyPause();
        }
        wasFocused = focused;
        wasMinimized = minimized;

        e.Device.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        e.Device.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        input.Feed(e.Input);
        if (IsFullScreenKey(e.Input)) ToggleFullScreen(e);
        return Raylib.GetFrameTime();
    }

    /// <summary>F11, or Enter with Alt held, went down in this frame.</summary>
    public static bool IsFullScreenKey(InputState input) =>
        input.GetKeyDown(Key.F11) || ((input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) && input.GetKeyDown(Key.Enter));

    private static void ToggleFullScreen(Engine e)
    {
        Raylib.ToggleBorderlessWindowed();
        e.Device.FullScreen = !e.Device.FullScreen;
    }

    public void Dispose()
    {
        _ = engine;
        if (closed) return;
        closed = true;
        Raylib.CloseWindow();
    }
}
