using System.Diagnostics;
using System.Globalization;

namespace Harrowmeade.Testing;

/// <summary>
/// Data folders for the rigs and for the programs the tests start, all under one folder per test process that is
/// removed when the process ends. A run that was killed leaves its folder behind; the next run removes the folders
/// of processes that no longer exist, so the temporary folder does not fill up run after run.
/// </summary>
internal static class TestFolders
{
    private const string Prefix = "harrowmeade-tests-";

    private static readonly Lazy<string> Root = new(CreateRoot, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// A path of its own for <paramref name="name"/>, not yet made: the game makes its data folder as on a first run.
    /// </summary>
    public static string New(string name) => Path.Combine(Root.Value, name + "-" + Guid.NewGuid().ToString("N"));

    private static string CreateRoot()
    {
        RemoveAbandoned();
        var root = Path.Combine(Path.GetTempPath(), Prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        return root;
    }

    private static void RemoveAbandoned()
    {
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            var id = Path.GetFileName(dir).AsSpan(Prefix.Length);
            if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || IsRunning(pid)) continue;
            TryDelete(dir);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another user's folder, or one still in use: it stays for a later run.
        }
    }
}
