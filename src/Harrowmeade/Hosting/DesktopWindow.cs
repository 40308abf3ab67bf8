using Harrowmeade.Game;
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
    private bool? fullScreenAsked;
    private (int Width, int Height) windowSize;
    private (int X, int Y)? windowCorner;

    /// <summary>InitWindow without a display ends the process natively, so hosts ask first.</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public DesktopWindow(string title, int width, int height, bool resizable = true)
        : this(title, width, height, resizable ? ConfigFlags.ResizableWindow : 0)
    {
        wasFocused = Raylib.IsWindowFocused();
    }

    private DesktopWindow(string title, int width, int height, ConfigFlags flags)
    {
        NativeHeap.KeepFreedMemory();
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        windowSize = (width, height);
    }

    /// <summary>
    /// Opens the game's window where the player left it (see <see cref="WindowFit"/>): hidden until it has its size
    /// and place, as the connected screens are known only once the window library is up.
    /// </summary>
    public static DesktopWindow OpenPlaced(string title, WindowPlacement saved, (int Width, int Height)? asked, bool fullScreen)
    {
        var first = asked ?? saved.Size ?? (WindowFit.DefaultWidth, WindowFit.DefaultHeight);
        var window = new DesktopWindow(title, first.Width, first.Height, ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        var (size, corner) = WindowFit.Choose(saved, asked, Screens());
        if (size != first) Raylib.SetWindowSize(size.Width, size.Height);
        if (corner is var (x, y)) Raylib.SetWindowPosition(x, y);
        Rendering.GameIcon.SetOnWindow();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        window.windowSize = size;
        window.windowCorner = corner;
        if (fullScreen) window.fullScreenAsked = true;
        window.wasFocused = Raylib.IsWindowFocused();
        return window;
    }

    /// <summary>The connected screens' parts of the desktop.</summary>
    public static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) screens.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
        }
        return screens;
    }

    /// <summary>
    /// The window's size and corner the last time it was a window, and whether it covers the screen now. A resize
    /// that came after the last frame is read first: the window ends as the player left it, not a frame earlier.
    /// </summary>
    public WindowPlacement Placement(Engine e)
    {
        if (!closed && !Raylib.WindowShouldClose())
        {
            Raylib.PollInputEvents();
            if (!e.Device.FullScreen && !Raylib.IsWindowMinimized()) Remember();
        }
        return new(windowSize, windowCorner, e.Device.FullScreen);
    }

    private void Remember()
    {
        windowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var corner = Raylib.GetWindowPosition();
        windowCorner = ((int)corner.X, (int)corner.Y);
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
        // Switching in the middle of the game's frame would resize the screen under it: the switch waits for the next.
        e.Device.FullScreenRequest = on => fullScreenAsked = on;
    }

    /// <summary>Everything the frame needs from the window before the engine runs it; returns the last frame's seconds.</summary>
    public float BeginFrame(Engine e)
    {
        if (targetFps != e.Clock.TargetFrameRate)
        {
            targetFps = e.Clock.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, targetFps));
        }
        if (fullScreenAsked is bool asked)
        {
            fullScreenAsked = null;
            if (asked != e.Device.FullScreen) ToggleFullScreen(e);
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

        // The corner is asked of the window system only when it is needed (full screen, quitting): a round trip a frame
        // would be wasted; the size is raylib's own, kept up to date by its resize events.
        if (!e.Device.FullScreen && !minimized) windowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        e.Device.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        e.Device.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        input.Feed(e.Input);
        // The key is read with this frame's input, after its screen size was given: the switch waits for the next frame.
        if (IsFullScreenKey(e.Input)) fullScreenAsked = !(fullScreenAsked ?? e.Device.FullScreen);
        return Raylib.GetFrameTime();
    }

    /// <summary>F11, or Enter with Alt held, went down in this frame.</summary>
    public static bool IsFullScreenKey(InputState input) =>
        input.GetKeyDown(Key.F11) || ((input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) && input.GetKeyDown(Key.Enter));

    private void ToggleFullScreen(Engine e)
    {
        // The window as it was, for the next start: full screen hides its corner.
        if (!e.Device.FullScreen && !Raylib.IsWindowMinimized()) Remember();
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
