namespace Harrowmeade.Game;

/// <summary>Moves a <see cref="DataState"/> between memory and the save file.</summary>
public static class SerializatorBinary
{
    /// <summary>Writes the state through a temporary file and a rename (see <see cref="DataFiles.WriteReplacing"/>). Throws on failure; the previous file is then untouched.</summary>
    public static void SaveBinary(DataState state, string path) => DataFiles.WriteReplacing(path, SaveFileWriter.Write(state));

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
}
