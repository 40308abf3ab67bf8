using Harrowmeade.Game;

namespace Harrowmeade.Hosting;

/// <summary>A connected screen's part of the desktop, in pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Holds(int x, int y, int width, int height) =>
        x >= X && y >= Y && x + (long)width <= X + (long)Width && y + (long)height <= Y + (long)Height;
}

/// <summary>
/// Where the window opens: the size asked for on the command line, else the remembered one, else the default; the
/// remembered corner only where the whole window still lies on one connected screen (a screen unplugged since, or
/// a smaller one, must not leave the window out of reach), else the window system centres it.
/// </summary>
public static class WindowFit
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static ((int Width, int Height) Size, (int X, int Y)? Position) Choose(
        WindowPlacement saved, (int Width, int Height)? asked, IReadOnlyList<ScreenArea> screens)
    {
        var size = asked ?? saved.Size ?? (DefaultWidth, DefaultHeight);
        // The player's own --window stands as asked; a remembered size that no screen can show any more does not.
        if (asked is null && screens.Count > 0 && !screens.Any(s => s.Width >= size.Width && s.Height >= size.Height))
            size = Within(screens[0], (DefaultWidth, DefaultHeight));
        (int X, int Y)? position = null;
        if (saved.Position is var (x, y) && screens.Any(s => s.Holds(x, y, size.Width, size.Height))) position = (x, y);
        return (size, position);
    }

    /// <summary>The default size, shrunk to nine tenths of a screen too small for it (never below the smallest window).</summary>
    private static (int Width, int Height) Within(ScreenArea screen, (int Width, int Height) size)
    {
        if (screen.Width >= size.Width && screen.Height >= size.Height) return size;
        return (Math.Max(WindowPlacement.MinWidth, Math.Min(size.Width, screen.Width * 9 / 10)),
            Math.Max(WindowPlacement.MinHeight, Math.Min(size.Height, screen.Height * 9 / 10)));
    }
}
