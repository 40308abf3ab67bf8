namespace Harrowmeade.Platform;

/// <summary>
/// The debug log: one line per message, to standard error and to Player.log in the data folder.
/// Standard output stays free for the headless run's summary line.
/// </summary>
public static class DebugLog
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static readonly List<string> recent = new();

    /// <summary>Set false by tests and benchmarks that do not want the console filled.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Most recent lines, kept for tests and the in-game tools.</summary>
    public static IReadOnlyList<string> Recent { get { lock (Gate) return recent.ToArray(); } }

    public static void ClearRecent() { lock (Gate) recent.Clear(); }

    /// <summary>
    /// Starts a fresh Player.log in the folder; earlier runs' logs are replaced. A link, a named pipe or anything
    /// else but a regular file at that name is left alone (one line on standard error), and the run logs to standard
    /// error only: a link must not make the game overwrite its target, nor a pipe without a reader stall the start.
    /// </summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            var path = Path.Combine(folder, "Player.log");
            if (path == filePath && file is not null) return;
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                file = new StreamWriter(SafeFile.OpenForWriting(path)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                filePath = null;
                if (EchoToConsole)
                {
                    try { Console.Error.WriteLine("Player.log unavailable: " + e.Message); }
                    catch (IOException) { }
                }
            }
        }
    }

    /// <summary>Closes Player.log. Lines the disk had no room for are dropped; closing never throws.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            var closing = file;
            file = null;
            filePath = null;
            if (closing is null) return;
            // A full disk fails the writer's last flush; the writer still releases the file when that throws.
            try { closing.Dispose(); }
            catch (IOException) { }
        }
    }

    /// <summary>Logs one line. A log that cannot be written (full disk, closed console) never stops the game.</summary>
    public static void Write(string message)
    {
        lock (Gate)
        {
            recent.Add(message);
            if (recent.Count > 500) recent.RemoveRange(0, recent.Count - 500);
            if (EchoToConsole)
            {
                try { Console.Error.WriteLine(message); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            try { file?.WriteLine(message); }
            catch (IOException) { }
        }
    }
}
