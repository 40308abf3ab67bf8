using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Harrowmeade.Game;

/// <summary>
/// Reads a save file back into a <see cref="DataState"/>. The stream is only decoded into records, never
/// into live objects of the types it names, and every shape we do not expect is refused.
/// </summary>
internal static class SaveFileReader
{
    /// <summary>A real save is a few kilobytes; anything near this is not ours.</summary>
    internal const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Array slots we accept; bounds the list we allocate for a file that claims a huge capacity.</summary>
    internal const int MaxSlots = 1 << 20;

    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 32 },
    };

    /// <summary>
    /// The decoded state, or null when the stream holds some other object than a <see cref="DataState"/>.
    /// Throws <see cref="InvalidDataException"/> (or the decoder's own exceptions) for a damaged stream.
    /// </summary>
    public static DataState? Read(Stream stream)
    {
        SerializationRecord root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
        if (root is not ClassRecord rootClass || !IsNamed(rootClass.TypeName, SaveFileWriter.DataStateTypeName))
        {
            return null;
        }

        ClassRecord list = rootClass.GetClassRecord(SaveFileWriter.ItemsMember)
            ?? throw new InvalidDataException("the record list is missing");
        if (!IsSaveDataList(list.TypeName))
        {
            throw new InvalidDataException("the record list has the type " + list.TypeName.FullName);
        }
        int size = list.GetInt32(SaveFileWriter.ListSizeMember);
        int version = list.GetInt32(SaveFileWriter.ListVersionMember);
        if (list.GetArrayRecord(SaveFileWriter.ListItemsMember) is not SZArrayRecord<SerializationRecord> array
            || !array.TypeName.IsSZArray
            || !IsNamed(array.TypeName.GetElementType(), SaveFileWriter.SaveDataTypeName))
        {
            throw new InvalidDataException("the record array is missing or of another type");
        }
        if (array.Length > MaxSlots || size < 0 || size > array.Length)
        {
            throw new InvalidDataException($"the record list claims {size} of {array.Length} slots");
        }

        SerializationRecord?[] slots = array.GetArray(allowNulls: true);
        var state = new DataState { items = new List<SaveData>(slots.Length) };
        for (int i = 0; i < size; i++)
        {
            // A hole inside the used part would only ever break a lookup later; the records around it are kept.
            if (slots[i] is null)
            {
                continue;
            }
            if (slots[i] is not ClassRecord record || !IsNamed(record.TypeName, SaveFileWriter.SaveDataTypeName))
            {
                throw new InvalidDataException("a record of another type is in the list");
            }
            state.items.Add(new SaveData(
                record.GetString(SaveFileWriter.KeyMember) ?? "",
                record.GetString(SaveFileWriter.ValueMember) ?? ""));
        }
        // Keep the counter the file had, so loading and saving again writes the same bytes.
        SaveFileWriter.ListVersion(state.items) = version;
        return state;
    }

    /// <summary>
    /// A copy of the stream in which every string object's bytes that are not valid UTF-8 are replaced, byte
    /// for byte, by '?', so one damaged byte inside a key or value no longer makes the whole file undecodable;
    /// lengths and offsets stay as they were. Null when there was nothing to replace. The result still has to
    /// pass <see cref="Read"/> like any file.
    /// </summary>
    public static byte[]? RepairTexts(byte[] bytes, out int repairedTexts)
    {
        const byte BinaryObjectString = 6;
        byte[]? copy = null;
        repairedTexts = 0;
        for (int i = 0; i + 6 <= bytes.Length; i++)
        {
            // A string object: its tag, a 32-bit id, a 7-bit encoded length, then the UTF-8 bytes.
            if (bytes[i] != BinaryObjectString || !TryReadLength(bytes, i + 5, out int length, out int start)
                || length > bytes.Length - start)
            {
                continue;
            }
            ReadOnlySpan<byte> text = bytes.AsSpan(start, length);
            if (System.Text.Unicode.Utf8.IsValid(text))
            {
                continue;
            }
            copy ??= (byte[])bytes.Clone();
            for (int at = 0; at < length;)
            {
                var status = System.Text.Rune.DecodeFromUtf8(text[at..], out _, out int used);
                if (status != System.Buffers.OperationStatus.Done)
                {
                    copy.AsSpan(start + at, used).Fill((byte)'?');
                }
                at += Math.Max(used, 1);
            }
            repairedTexts++;
            i = start + length - 1;
        }
        return copy;
    }

    private static bool TryReadLength(byte[] bytes, int at, out int length, out int end)
    {
        length = 0;
        end = at;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (end >= bytes.Length)
            {
                return false;
            }
            byte b = bytes[end++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return length >= 0;
            }
        }
        return false;
    }

    private static bool IsNamed(TypeName type, string fullName) =>
        !type.IsArray && !type.IsConstructedGenericType && type.FullName == fullName;

    private static bool IsSaveDataList(TypeName type)
    {
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != "System.Collections.Generic.List`1")
        {
            return false;
        }
        var arguments = type.GetGenericArguments();
        return arguments.Length == 1 && IsNamed(arguments[0], SaveFileWriter.SaveDataTypeName);
    }
}
