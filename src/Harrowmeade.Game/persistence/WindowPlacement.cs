namespace Harrowmeade.Game;

/// <summary>
/// Where and how big the desktop window was, as the settings keep it: the inner size in pixels, the top-left corner
/// on the desktop, and whether the game covered the screen. A part the settings could not vouch for is null.
/// </summary>
public readonly record struct WindowPlacement((int Width, int Height)? Size, (int X, int Y)? Position, bool FullScreen)
{
    /// <summary>The smallest window the game is laid out for, and the largest any screen could show.</summary>
    public const int MinWidth = 480, MinHeight = 270, MaxSide = 16384;
}
