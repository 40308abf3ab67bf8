namespace Harrowmeade;

/// <summary>The windowed game. Until the window exists, it explains itself and points to the headless run.</summary>
public static class DesktopRun
{
    public static int Run(CommandLine options)
    {
        _ = options;
        Console.Error.WriteLine("The game window is not built yet; run with --headless.");
        return 2;
    }
}
