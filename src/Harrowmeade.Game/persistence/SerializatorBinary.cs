namespace Harrowmeade.Game;

/// <summary>Moves a <see cref="DataState"/> between memory and the save file.</summary>
public static class SerializatorBinary
{
    /// <summary>
    /// Writes the state through a temporary file and a rename (see <see cref="DataFiles.WriteReplacing"/>); the
    /// save being replaced becomes the backup, but only a sound one: a file damaged since it was written must not
    /// push out the last good copy. The digest of what is written goes beside it, so damage done later is seen.
    /// Throws on failure; the previous file and the backup are then untouched.
    /// </summary>
    public static void SaveBinary(DataState state, string path) =>
        DataFiles.WriteReplacing(path, SaveFileWriter.Write(state), keepAsBackup: IsSound, withDigest: true);

    /// <summary>
    /// Reads the state back; null when the file holds another object than a <see cref="DataState"/>.
    /// Throws for a file that cannot be read, is too large or is not a well-formed save.
    /// </summary>
    public static DataState? LoadBinary(string path) => LoadBinary(path, repair: false, out _);

    /// <summary>
    /// As <see cref="LoadBinary(string)"/>; with <paramref name="repair"/>, a file that only fails on texts that
    /// are not valid UTF-8 is read with those texts' bad bytes as '?' (so each such value reads as text that
    /// does not parse), and <paramref name="repairedTexts"/> counts them.
    /// </summary>
    internal static DataState? LoadBinary(string path, bool repair, out int repairedTexts)
    {
        byte[] bytes = ReadAll(path);
        repairedTexts = 0;
        try
        {
            return Decode(bytes);
        }
        catch (Exception) when (repair && SaveFileReader.RepairTexts(bytes, out int count) is byte[] repaired)
        {
            DataState? state = Decode(repaired);
            repairedTexts = count;
            return state;
        }
    }

    /// <summary>Whether the file at the path is the one whose digest is given (false when it cannot be read).</summary>
    internal static bool Matches(string path, string digest)
    {
        try
        {
            return DataFiles.DigestOf(ReadAll(path)) == digest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The backup kept beside a save file: the previous sound save.</summary>
    public static string BackupPath(string path) => DataFiles.BackupPath(path);

    private static DataState? Decode(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return SaveFileReader.Read(stream);
    }

    private static byte[] ReadAll(string path)
    {
        if (!DataFiles.IsRegularWithContent(path))
        {
            throw new InvalidDataException("it is empty or not a regular file");
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Read no more than the bound even if the file grows while we read it.
        long length = file.Length;
        if (length > SaveFileReader.MaxFileBytes)
        {
            throw new InvalidDataException($"the file has {length} bytes, more than a save can have");
        }
        byte[] bytes = new byte[length];
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Whether a readable save is at the path (false for none, a damaged one or one that is not a file), one that
    /// matches the digest kept beside it when there is one.
    /// </summary>
    internal static bool IsSound(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            byte[] bytes = ReadAll(path);
            return (DataFiles.ReadDigest(path) is not string digest || DataFiles.DigestOf(bytes) == digest)
                && Decode(bytes) is not null;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
