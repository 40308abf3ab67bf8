/*
 * Points the log file at a device that refuses every write and checks that the lines stay readable
 * in memory, before and after closing.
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
        // The log opens Player.log as usual, but its writes land on the full device.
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
            // After a passing run this is a second close, which must be harmless. The echo setting
            // is static, so it is put back for other tests.
            DebugLog.CloseFile();
            DebugLog.EchoToConsole = echo;
            Directory.Delete(folder, recursive: true);
        }
    }
}
