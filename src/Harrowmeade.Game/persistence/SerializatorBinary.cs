namespace Harrowmeade.Game;

/// <summary>Moves a <see cref="DataState"/> between memory and the save file.</summary>
public static class SerializatorBinary
{
    /// <summary>
    /// Writes the state to a temporary file beside <paramref name="path"/>, forces it to the disk and only then
    /// renames it over the old file, so a crash or a full disk mid-write never leaves a half-written profile.
    /// Throws on failure; the previous file is then untouched.
    /// </summary>
    public static void SaveBinary(DataState state, string path)
    {
        byte[] bytes = SaveFileWriter.Write(state);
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
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Reads the state back; null when the file holds another object than a <see cref="DataState"/>.
    /// Throws for a file that cannot be read, is too large or is not a well-formed save.
    /// </summary>
    public static DataState? LoadBinary(string path)
    {
        byte[] bytes;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            // Read no more than the bound even if the file grows while we read it.
            long length = file.Length;
            if (length > SaveFileReader.MaxFileBytes)
            {
                throw new InvalidDataException($"the file has {length} bytes, more than a save can have");
            }
            bytes = new byte[length];
            file.ReadExactly(bytes);
        }
        using var stream = new MemoryStream(bytes, writable: false);
        return SaveFileReader.Read(stream);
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
