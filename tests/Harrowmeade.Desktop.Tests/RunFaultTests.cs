using System.Diagnostics;
using System.Text;

namespace Harrowmeade.Desktop.Tests;

/// <summary>
/// The built game started with bad options, a full disk under its data folder, or stopped by a signal:
/// a clear message and exit 2 for what it cannot do, never a stack trace, and never a lost quit save.
/// </summary>
public sealed class RunFaultTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases do not see one another's files.
    /// </summary>
    private readonly string root = TestFolders.New("run-faults");

    public RunFaultTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string, string[], string> RefusedOptions() => new()
    {
        { "data dir is a file", ["--data-dir", "{file}"], "is a file, not a folder" },
        { "data dir under a file", ["--data-dir", "{file}/sub"], "cannot be created" },
        { "seconds beyond the clock", ["--seconds", "3.85e16"], "--seconds needs a number of seconds from 0 to 10000000" },
        { "seconds far beyond", ["--seconds", "1e18"], "--seconds needs" },
        { "seconds not a number", ["--seconds", "NaN"], "--seconds needs" },
        { "stats at a named pipe", ["--stats", "{pipe}"], "is a named pipe, not a regular file" },
        { "stats at a folder", ["--stats", "{folder}"], "is a folder, not a regular file" },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedOptions))]
    public void An_option_the_run_cannot_honour_is_refused_with_exit_2(string _, string[] args, string message)
    {
        string file = Path.Combine(root, "a-file"), pipe = Path.Combine(root, "a-pipe"), folder = Path.Combine(root, "a-folder");
        File.WriteAllText(file, "");
        Directory.CreateDirectory(folder);
        if (args.Contains("{pipe}")) Skip.IfNot(NamedPipes.Make(pipe), "needs mkfifo");
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout,
            ["--headless", .. args.Select(a => a.Replace("{file}", file, StringComparison.Ordinal).Replace("{pipe}", pipe, StringComparison.Ordinal).Replace("{folder}", folder, StringComparison.Ordinal))]);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
        Assert.Equal("", r.Output);
        Assert.DoesNotContain("   at ", r.Errors);
    }

    [Fact]
    public void The_largest_run_length_is_accepted()
    {
        // The limit itself must parse, and --help makes the run answer with its usage text, so the
        // test does not depend on playing that long.
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout, "--headless", "--seconds", "10000000", "--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("usage:", r.Output);
    }

    [SkippableFact]
    public void A_log_on_a_full_disk_does_not_stop_the_headless_run_or_its_saves()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a device on which every write finds the disk full");
        // Only the log is linked to the full device. The profile in the same folder still goes to
        // the real disk, so the test can tell a failed log from a failed save.
        File.CreateSymbolicLink(Path.Combine(root, "Player.log"), "/dev/full");

        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout, "--headless", "--play", "--autoplay", "--seconds", "3", "--data-dir", root);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        Assert.Contains("result=", r.Output);
        Assert.DoesNotContain("Unhandled", r.Errors);
        Assert.True(File.Exists(Path.Combine(root, "Profile.bin")));
    }

    [SkippableFact]
    public void A_summary_line_with_no_room_on_the_disk_is_exit_1_after_the_quit_save()
    {
        Skip.IfNot(File.Exists("/dev/full") && File.Exists("/bin/sh"), "needs /dev/full and a POSIX shell");
        // Standard output goes to a device on which every write finds the disk full.
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true };
        // After -c and the script, sh takes the next operands as $0 and $1, here the game and the
        // data folder, so the quoted paths need no escaping. With exec the shell is replaced by
        // dotnet, and the exit code read below is the game's own.
        foreach (var a in new[] { "-c", "exec dotnet \"$0\" --headless --seconds 1 --data-dir \"$1\" > /dev/full", BuiltPrograms.Game, root })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Reads the error pipe to its end before waiting, since a process blocked on a full pipe
        // would never exit.
        string errors = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(Timeout), "the run did not end");

        Assert.Equal(1, game.ExitCode);
        Assert.Contains("Could not write the summary line", errors);
        Assert.DoesNotContain("   at ", errors);
        Assert.True(File.Exists(Path.Combine(root, "Profile.bin")));
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_ends_a_headless_run_with_its_quit_save_and_summary(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are POSIX");
        string save = Path.Combine(root, "Profile.bin");
        // A program started in the background of a script inherits an ignored SIGINT and keeps ignoring it, as the
        // runtime honours that choice (so does a shell); a run started from a terminal has the default, and this
        // test is about that one, whoever runs the tests. GNU env resets it; elsewhere the run inherits ours.
        bool resetInterrupt = OperatingSystem.IsLinux() && File.Exists("/usr/bin/env");
        var psi = new ProcessStartInfo(resetInterrupt ? "/usr/bin/env" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (resetInterrupt) foreach (var a in new[] { "--default-signal=INT", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in new[] { BuiltPrograms.Game, "--headless", "--seconds", "100000", "--data-dir", root }) psi.ArgumentList.Add(a);
        var output = new StringBuilder();
        using var game = new Process { StartInfo = psi };
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, _) => { };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The new profile is written while the first scene is built, after the run has taken over the signals; once
            // it is there a signal must end the run. Without the file, only the quit save can bring it back.
            var started = Stopwatch.StartNew();
            while (!File.Exists(save) && started.Elapsed < Timeout) Thread.Sleep(50);
            Assert.True(File.Exists(save), "the run never wrote its profile");
            File.Delete(save);
            SignalAndExpectTheQuit(game, signal, output, save, TimeSpan.FromSeconds(30));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_during_setup_waits_for_the_run_and_its_quit_save(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are POSIX");
        string log = Path.Combine(root, "Player.log"), save = Path.Combine(root, "Profile.bin");
        var output = new StringBuilder();
        using var game = BuiltPrograms.Launch(BuiltPrograms.Game, display: "", output, "--headless", "--seconds", "100000", "--data-dir", root);
        try
        {
            // The log opens at the start of setup, before the scenes (and the first save) are made.
            var started = Stopwatch.StartNew();
            while (!File.Exists(log) && !game.HasExited && started.Elapsed < Timeout) Thread.Sleep(5);
            Assert.True(File.Exists(log), "the run never opened its log");
            SignalAndExpectTheQuit(game, signal, output, save, Timeout);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Sends the signal; the run must end as a quit does: exit 0, its summary line, and the quit save.</summary>
    private static void SignalAndExpectTheQuit(Process game, string signal, StringBuilder output, string save, TimeSpan wait)
    {
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();

        Assert.True(game.WaitForExit(wait), "the run did not end on SIG" + signal);
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        lock (output) Assert.Matches(@"^scene=0 game_seconds=[\d.]+ frames=\d+ ", output.ToString());
        Assert.True(File.Exists(save), "no quit save");
    }

    [SkippableFact]
    public void A_closed_standard_output_is_one_line_on_standard_error_and_exit_1_after_the_quit_save()
    {
        Skip.IfNot(File.Exists("/bin/sh"), "needs a POSIX shell");
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-c", "exec dotnet \"$0\" --headless --seconds 1 --data-dir \"$1\" >&-", BuiltPrograms.Game, root })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        string errors = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(Timeout), "the run did not end");

        Assert.Equal(1, game.ExitCode);
        Assert.Single(errors.Split('\n'), l => l.StartsWith("Could not write the summary line", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", errors);
        Assert.True(File.Exists(Path.Combine(root, "Profile.bin")));
        // Nothing meant for standard output went into a file that took its place.
        Assert.DoesNotContain("scene=", File.ReadAllText(Path.Combine(root, "Player.log")));
    }

    [SkippableFact]
    public void A_data_dir_that_cannot_be_written_is_refused_with_exit_2()
    {
        // A folder that exists and that not even the superuser can add a file to.
        Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists("/proc/self"), "needs Linux's /proc");
        var r = BuiltPrograms.Run(BuiltPrograms.Game, display: null, Timeout, "--headless", "--seconds", "1", "--data-dir", "/proc");

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--data-dir /proc cannot be written", r.Errors);
        Assert.Equal("", r.Output);
    }
}
