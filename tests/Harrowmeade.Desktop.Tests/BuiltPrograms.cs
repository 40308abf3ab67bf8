using System.Diagnostics;
using System.Text;

namespace Harrowmeade.Desktop.Tests;

/// <summary>Starts the built game and benchmark the way a player or a script would, and collects what they print.</summary>
public static class BuiltPrograms
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Harrowmeade.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Game => Path.Combine(RepositoryRoot, "src", "Harrowmeade", "bin", Configuration, "net10.0", "Harrowmeade.dll");
    public static string Bench => Path.Combine(RepositoryRoot, "bench", "Harrowmeade.Bench", "bin", Configuration, "net10.0", "Harrowmeade.Bench.dll");

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs a built program with the display set (or every display variable removed when null).</summary>
    public static Result Run(string dll, string? display, TimeSpan timeout, params string[] args) =>
        Run(dll, display, timeout, new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Run(string, string?, TimeSpan, string[])"/>, with these environment variables set on top.</summary>
    public static Result Run(string dll, string? display, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = StartInfo(dll, display, args);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, output.ToString(), errors + "\n(timed out)");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>Starts a built program and leaves it running; what it prints is read and dropped so it never blocks.</summary>
    public static Process Launch(string dll, string display, params string[] args) => Launch(dll, display, null, args);

    /// <summary>Starts a built program and leaves it running, collecting its standard output when asked to.</summary>
    public static Process Launch(string dll, string display, StringBuilder? output, params string[] args) => Launch(dll, display, output, null, args);

    /// <summary>The same with environment variables of its own (a PATH without the system's link opener, say).</summary>
    public static Process Launch(string dll, string display, StringBuilder? output, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var p = new Process { StartInfo = StartInfo(dll, display, args) };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) p.StartInfo.Environment[name] = value;
        p.OutputDataReceived += (_, e) => { if (output is not null && e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static ProcessStartInfo StartInfo(string dll, string? display, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        // No sound card in CI: the null device keeps the audio path running without one.
        psi.Environment["ALSA_CONFIG_PATH"] = AlsaNullConfig();
        return psi;
    }

    /// <summary>Runs a command-line tool to its end (an X client such as xdotool) and returns its exit code and output.</summary>
    public static Result Tool(string program, string display, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, output.Result, errors.Result + "\n(timed out)");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Asks a program to end as a polite kill does (SIGTERM), so it finishes its run; false if it would not.</summary>
    public static bool Terminate(Process p, TimeSpan timeout)
    {
        if (p.HasExited) return true;
        _ = kill(p.Id, 15);
        if (p.WaitForExit(timeout)) return true;
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return false;
    }

    private static string AlsaNullConfig()
    {
        var path = Path.Combine(Path.GetTempPath(), "harrowmeade-alsa-null.conf");
        if (!File.Exists(path))
        {
            File.WriteAllText(path, "pcm.!default { type null }\n");
        }
        return path;
    }
}
