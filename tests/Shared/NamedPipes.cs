using System.Diagnostics;

namespace Harrowmeade.Testing;

/// <summary>Named pipes where the game expects files: what a write or read must neither wait on nor replace.</summary>
internal static class NamedPipes
{
    /// <summary>Makes a named pipe at the path; false where the system has no mkfifo.</summary>
    public static bool Make(string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
