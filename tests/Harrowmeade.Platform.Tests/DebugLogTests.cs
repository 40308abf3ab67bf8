/*
 * Checks that DebugLog keeps working when the path Player.log is taken by a link, a named pipe or
 * a folder. Each test prepares a folder of its own, then opens, writes and closes the log in that
 * order. The log is static, so its echo setting, and in the second test the console's error
 * writer, are shared state put back in a finally block. Results are read from DebugLog.Recent or
 * from captured standard error.
 */
namespace Harrowmeade.Platform.Tests;

public class DebugLogTests
{
    [SkippableFact]
    public void A_log_on_a_full_disk_keeps_its_lines_in_memory_and_closes_without_throwing()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a device on which every write finds the disk full");
        string folder = TestFolders.New("log");
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(Path.Combine(folder, "Player.log"), "/dev/full");
        bool echo = DebugLog.EchoToConsole;
        DebugLog.EchoToConsole = false;
        try
        {
            DebugLog.OpenFile(folder);
            DebugLog.Write("first line");
            DebugLog.Write(new string('x', 10_000));

            DebugLog.CloseFile();

            Assert.Contains("first line", DebugLog.Recent);
            DebugLog.Write("after closing");
            Assert.Contains("after closing", DebugLog.Recent);
        }
        finally
        {
            // On the passing path this is a second close in a row, so CloseFile must accept having
            // nothing left to close.
            DebugLog.CloseFile();
            DebugLog.EchoToConsole = echo;
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData("a symbolic link")]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    public async Task Something_other_than_a_file_at_Player_log_is_left_alone_with_one_line_on_standard_error(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "links and pipes as POSIX systems make them");
        string folder = TestFolders.New("log");
        Directory.CreateDirectory(folder);
        string log = Path.Combine(folder, "Player.log");
        string target = Path.Combine(folder, "elsewhere.txt");
        // Known text behind the link: had the log been written through it, the comparison after
        // the run would find other contents.
        File.WriteAllText(target, "not the game's");
        switch (kind)
        {
            case "a symbolic link": File.CreateSymbolicLink(log, target); break;
            // A skip here leaves before the console and the echo setting are changed, so nothing
            // needs restoring.
            case "a named pipe": Skip.IfNot(NamedPipes.Make(log), "needs mkfifo"); break;
            default: Directory.CreateDirectory(log); break;
        }
        var errors = new StringWriter();
        var previousError = Console.Error;
        bool echo = DebugLog.EchoToConsole;
        DebugLog.EchoToConsole = true;
        Console.SetError(errors);
        try
        {
            // A pipe without a reader would hold a blocking open for ever.
            await Task.Run(() => DebugLog.OpenFile(folder)).WaitAsync(TimeSpan.FromSeconds(20));
            DebugLog.Write("a line");
            DebugLog.CloseFile();
        }
        finally
        {
            Console.SetError(previousError);
            DebugLog.EchoToConsole = echo;
        }

        Assert.Equal("not the game's", File.ReadAllText(target));
        // The theory's argument doubles as the exact wording SafeFile.NotRegularFile returns, so
        // rewording it there means changing the inline data here.
        Assert.Equal(kind, SafeFile.NotRegularFile(log));
        string[] lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line is the refusal from OpenFile and the other the echo of "a line"; a repeated
        // complaint from Write or CloseFile would make three.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("Player.log unavailable: " + log + " is " + kind, lines[0]);
        Assert.Equal("a line", lines[1].TrimEnd('\r'));
        Directory.Delete(folder, recursive: true);
    }
}
