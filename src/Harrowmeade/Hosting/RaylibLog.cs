using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Hosting;

/// <summary>
/// Raylib's own messages (its warnings about the window, the sound device, the shaders) go to the game's log, so
/// to standard error and Player.log: raylib prints them on standard output by itself, where they would follow the
/// summary line that scripts read as the run's last.
/// </summary>
public static class RaylibLog
{
    private static int installed;

    /// <summary>Routes raylib's messages to the log from now on; before the window or the sound device opens.</summary>
    public static unsafe void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            DebugLog.Write("raylib: " + TextLine.Of(Logging.GetLogMessage(new IntPtr(text), new IntPtr(args))));
        }
        catch (Exception)
        {
            // A message that cannot be formatted is only lost; an exception must never cross into native code.
        }
    }
}
