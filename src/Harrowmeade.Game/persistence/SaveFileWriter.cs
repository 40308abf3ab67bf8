using System.Runtime.CompilerServices;
using System.Text;

namespace Harrowmeade.Game;

/// <summary>
/// Writes a <see cref="DataState"/> as one MS-NRBF object graph, record for record the way the classic
/// binary formatter lays out this graph: header, our library, the root class record, the generic list as
/// a system class, its element array (one slot per unit of capacity) and the records, then message end.
/// No serializer library is involved, so nothing here can be steered by the data being written.
/// </summary>
internal static class SaveFileWriter
{
    // The names are part of the file, not of the code: they stay fixed even if the classes move.
    internal const string LibraryName = "Harrowmeade.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    internal const string DataStateTypeName = "Harrowmeade.Game.DataState";
    internal const string SaveDataTypeName = "Harrowmeade.Game.SaveData";
    internal const string SaveDataArrayTypeName = SaveDataTypeName + "[]";
    internal const string ListTypeName = "System.Collections.Generic.List`1[[" + SaveDataTypeName + ", " + LibraryName + "]]";
    internal const string ItemsMember = "items";
    internal const string ListItemsMember = "_items";
    internal const string ListSizeMember = "_size";
    internal const string ListVersionMember = "_version";
    internal const string KeyMember = "Key";
    internal const string ValueMember = "Value";

    // Record type tags of the format.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    // Member type tags.
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeClass = 4;
    private const byte PrimitiveInt32 = 8;
    private const byte BinaryArraySingle = 0;

    // Ids as the formatter hands them out: root first, then the library, then objects in the order they are reached.
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ListId = 3;
    private const int ArrayId = 4;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The list's modification counter is part of the stream, and List keeps it private.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    internal static extern ref int ListVersion(List<SaveData> list);

    public static byte[] Write(DataState state)
    {
        List<SaveData> items = state.items ?? new List<SaveData>();
        int size = items.Count;
        int capacity = items.Capacity;
        int version = ListVersion(items);

        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Utf8, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1); // major version
            w.Write(0); // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(DataStateTypeName);
            w.Write(1);
            w.Write(ItemsMember);
            w.Write(BinaryTypeSystemClass);
            w.Write(ListTypeName);
            w.Write(LibraryId);
            w.Write(MemberReference);
            w.Write(ListId);

            w.Write(SystemClassWithMembersAndTypes);
            w.Write(ListId);
            w.Write(ListTypeName);
            w.Write(3);
            w.Write(ListItemsMember);
            w.Write(ListSizeMember);
            w.Write(ListVersionMember);
            w.Write(BinaryTypeClass);
            w.Write(BinaryTypePrimitive);
            w.Write(BinaryTypePrimitive);
            w.Write(SaveDataArrayTypeName);
            w.Write(LibraryId);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveInt32);
            w.Write(MemberReference);
            w.Write(ArrayId);
            w.Write(size);
            w.Write(version);

            w.Write(BinaryArray);
            w.Write(ArrayId);
            w.Write(BinaryArraySingle);
            w.Write(1); // rank
            w.Write(capacity);
            w.Write(BinaryTypeClass);
            w.Write(SaveDataTypeName);
            w.Write(LibraryId);

            // Every object gets its id when it is first reached, and one reached again is only referred to,
            // by reference identity, not by value. Like the formatter's id generator, meeting an object
            // again still uses up an id.
            var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
            var records = new List<SaveData>(size);
            int nextId = ArrayId + 1;
            int pendingNulls = 0;
            for (int slot = 0; slot < capacity; slot++)
            {
                SaveData? item = slot < size ? items[slot] : null;
                if (item is null)
                {
                    pendingNulls++;
                    continue;
                }
                WriteNulls(w, pendingNulls);
                pendingNulls = 0;
                if (ids.TryGetValue(item, out int id))
                {
                    nextId++;
                }
                else
                {
                    id = nextId++;
                    ids.Add(item, id);
                    records.Add(item);
                }
                w.Write(MemberReference);
                w.Write(id);
            }
            WriteNulls(w, pendingNulls);

            int metadataId = 0;
            foreach (SaveData record in records)
            {
                int id = ids[record];
                if (metadataId == 0)
                {
                    metadataId = id;
                    w.Write(ClassWithMembersAndTypes);
                    w.Write(id);
                    w.Write(SaveDataTypeName);
                    w.Write(2);
                    w.Write(KeyMember);
                    w.Write(ValueMember);
                    w.Write(BinaryTypeString);
                    w.Write(BinaryTypeString);
                    w.Write(LibraryId);
                }
                else
                {
                    w.Write(ClassWithId);
                    w.Write(id);
                    w.Write(metadataId);
                }
                WriteString(w, record.Key, ids, ref nextId);
                WriteString(w, record.Value, ids, ref nextId);
            }

            w.Write(MessageEnd);
        }
        return stream.ToArray();
    }

    private static void WriteString(BinaryWriter w, string? text, Dictionary<object, int> ids, ref int nextId)
    {
        if (text is null)
        {
            w.Write(ObjectNull);
            return;
        }
        if (ids.TryGetValue(text, out int seen))
        {
            nextId++;
            w.Write(MemberReference);
            w.Write(seen);
            return;
        }
        int id = nextId++;
        ids.Add(text, id);
        w.Write(BinaryObjectString);
        w.Write(id);
        w.Write(text);
    }

    private static void WriteNulls(BinaryWriter w, int count)
    {
        if (count == 0)
        {
            return;
        }
        if (count == 1)
        {
            w.Write(ObjectNull);
        }
        else if (count < 256)
        {
            w.Write(ObjectNullMultiple256);
            w.Write((byte)count);
        }
        else
        {
            w.Write(ObjectNullMultiple);
            w.Write(count);
        }
    }
}
