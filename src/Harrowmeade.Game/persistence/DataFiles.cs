using System.Globalization;

namespace Harrowmeade.Game;

/// <summary>
/// How the game's files in the data folder are written and given up on: a whole file at a time through a
/// temporary file and a rename, and a file that cannot be used is moved aside, never overwritten.
/// </summary>
internal static class DataFiles
{
    /// <summary>
    /// Writes the bytes to a temporary file beside <paramref name="path"/>, forces them to the disk and only then
    /// renames it over the old file, so a crash or a full disk mid-write never leaves a half-written file.
    /// Throws on failure; the previous file is then untouched. With <paramref name="keepAsBackup"/>, the file being
    /// replaced is first renamed to <see cref="BackupPath"/> when the check passes for it.
    /// </summary>
    public static void WriteReplacing(string path, byte[] bytes, Func<string, bool>? keepAsBackup = null)
    {
        string temporary = path + ".tmp";
        try
        {
            // The data folder may not exist yet on a fresh install or a new --data-dir.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            if (keepAsBackup?.Invoke(path) == true)
            {
                File.Move(path, BackupPath(path), overwrite: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Whether the path is a regular file with content, the only kind the game opens for reading: opening a named
    /// pipe would wait for a writer for ever, and a pipe, a device or a socket reports no length. A link counts as
    /// what it finally points to.
    /// </summary>
    public static bool IsRegularWithContent(string path)
    {
        try
        {
            FileSystemInfo target = new FileInfo(path);
            if (target.LinkTarget is not null)
            {
                target = target.ResolveLinkTarget(returnFinalTarget: true) ?? target;
            }
            return target is FileInfo { Exists: true, Length: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Where <see cref="WriteReplacing"/> keeps the previous file when asked to.</summary>
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>Renames the file to a time-stamped name beside it; returns what happened, for the log.</summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".unreadable-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = path + ".unreadable-" + stamp + "-" + n;
        }
        try
        {
            File.Move(path, aside);
            return "kept it as " + aside;
        }
        catch (Exception e)
        {
            return "could not move it aside (" + OneLine(e.Message) + ")";
        }
    }

    public static string OneLine(string? text) =>
        (text ?? "").Replace('\r', ' ').Replace('\n', ' ');

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
