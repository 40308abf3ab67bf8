using System.Diagnostics;

namespace Harrowmeade.Desktop.Tests;

/// <summary>
/// An Xvfb server on a display number nobody uses, for the window tests; shared by them and stopped at the end.
/// Where Xvfb is not installed, <see cref="Display"/> is null and the window tests skip.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private Process? server;

    public string? Display { get; }
    public string? Problem { get; }

    public VirtualDisplay()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Problem = "Xvfb is not installed (apt-get install xvfb); the window tests need a display.";
            return;
        }
        for (int n = 90; n < 200 && Display is null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server = p;
                Display = ":" + n;
            }
            else if (!p.HasExited)
            {
                p.Kill();
                p.Dispose();
            }
        }
        if (Display is null) Problem = "Xvfb would not start on any display from :90 to :199.";
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (server is null) return;
        try
        {
            // SIGTERM lets Xvfb remove its lock file and socket; a hard kill would leave the display looking taken.
            if (!server.HasExited && (kill(server.Id, 15) != 0 || !server.WaitForExit(5000)))
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
        server = null;
    }
}
