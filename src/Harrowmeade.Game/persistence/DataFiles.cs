using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// How the game's files in the data folder are written and given up on: a whole file at a time through a
/// temporary file and a rename, and a file that cannot be used is moved aside, never overwritten.
/// </summary>
internal static class DataFiles
{
    /// <summary>
    /// Writes the bytes to a temporary file beside <paramref name="path"/>, forces them to the disk and only then
    /// renames it over the old file in one step, so a crash or a full disk mid-write never leaves a half-written file
    /// and no moment passes without the old or the new file in place. Throws on failure; the previous file is then
    /// untouched. With <paramref name="keepAsBackup"/>, a copy of the file being replaced is first kept as
    /// <see cref="BackupPath"/> when the check passes for it. With <paramref name="withDigest"/>, the new bytes'
    /// digest is put beside the file (<see cref="DigestPath"/>) before the rename: a stop between the two leaves a
    /// temporary file that matches the digest, which the reader takes as the newest. A link, a pipe, a device or a
    /// folder at a path written here is refused (an <see cref="IOException"/>) and left as it is.
    /// </summary>
    public static void WriteReplacing(string path, byte[] bytes, Func<string, bool>? keepAsBackup = null, bool withDigest = false)
    {
        string temporary = TemporaryPath(path);
        // A rename replaces a link or a pipe at the path itself without writing through it; a folder it cannot replace.
        if (Directory.Exists(path) && SafeFile.NotRegularFile(path) == "a folder")
        {
            throw new IOException(path + " is a folder, not a regular file; nothing is written there");
        }
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        // The data folder may not exist yet on a fresh install or a new --data-dir.
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        WriteDurably(temporary, bytes);
        bool digestWritten = false;
        try
        {
            Step?.Invoke("written");
            if (keepAsBackup?.Invoke(path) == true)
            {
                // A copy, not a rename: the old file stays in place until the new one replaces it.
                string backup = BackupPath(path);
                WriteDurably(TemporaryPath(backup), File.ReadAllBytes(path));
                File.Move(TemporaryPath(backup), backup, overwrite: true);
                Step?.Invoke("backup");
            }
            if (withDigest)
            {
                string digest = DigestPath(path);
                WriteDurably(TemporaryPath(digest), Encoding.ASCII.GetBytes(DigestOf(bytes) + "\n"));
                File.Move(TemporaryPath(digest), digest, overwrite: true);
                digestWritten = true;
                Step?.Invoke("digest");
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // Once the digest names the new bytes, the temporary file is the newest save: the reader takes it.
            if (!digestWritten)
            {
                TryDelete(temporary);
            }
            throw;
        }
        if (!string.IsNullOrEmpty(folder))
        {
            SafeFile.FlushFolder(folder);
        }
        Step?.Invoke("renamed");
    }

    /// <summary>Called after each durable step of <see cref="WriteReplacing"/>; tests copy the folder there to see what a stop would leave.</summary>
    internal static Action<string>? Step;

    /// <summary>The temporary file <see cref="WriteReplacing"/> writes before its rename.</summary>
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>Where <see cref="WriteReplacing"/> keeps the digest of the bytes it last wrote to the file.</summary>
    public static string DigestPath(string path) => path + ".sha256";

    /// <summary>The lowercase hexadecimal SHA-256 of the bytes, as the digest file holds it.</summary>
    public static string DigestOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// The digest kept beside the file, or null when there is none (a file from elsewhere or from a build that
    /// kept none) or it is not one (then it says nothing about the file).
    /// </summary>
    public static string? ReadDigest(string path)
    {
        string digestPath = DigestPath(path);
        try
        {
            if (!IsRegularWithContent(digestPath) || new FileInfo(digestPath).Length > 256)
            {
                return null;
            }
            string text = File.ReadAllText(digestPath, Encoding.ASCII).Trim();
            return text.Length == 64 && text.All(Uri.IsHexDigit) ? text.ToLowerInvariant() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the whole file and forces it to the disk, refusing anything at the path that is not a regular file.</summary>
    private static void WriteDurably(string path, byte[] bytes)
    {
        try
        {
            using var file = SafeFile.OpenForWriting(path);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        catch (IOException) when (SafeFile.NotRegularFile(path) is not null)
        {
            // Refused: what stands there is not ours to remove.
            throw;
        }
        catch
        {
            TryDelete(path);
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
            return "could not move it aside (" + TextLine.Of(e.Message) + ")";
        }
    }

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
