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
