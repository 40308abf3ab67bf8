/*
 * Pins the save file's byte layout by running SaveFileWriter and SaveFileReader against
 * BinaryFormatter and NrbfDecoder on the same object graphs. Graphs builds the cases with
 * StateWith, FormatterBytes supplies the expected bytes, and the theories check writing, reading,
 * and reading followed by writing. Separate facts look inside one file record by record and byte
 * by byte. The last three tests go through the static SaveSystem and a real folder, so they open a
 * StoreScope first and call Initialize before they set or read values.
 */
using System.Formats.Nrbf;
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Harrowmeade.Game.Tests.Persistence;

/// <summary>
/// The save file against two readers that share no code with our writer: the safe NRBF decoder, and the
/// classic binary formatter, which also serves as the reference writer for the byte layout.
/// </summary>
[Collection("SaveStore")]
public class SaveFileFormatTests
{
    /// <summary>
    /// Capacity counts as much as content here, because the list's whole backing array goes into
    /// the file, free slots included. With -1 the list grows by itself through 4, 8, 16 and so on,
    /// so 5 records leave 3 free slots.
    /// </summary>
    private static DataState StateWith(int records, int capacity = -1, string prefix = "key")
    {
        var state = new DataState();
        if (capacity >= 0)
        {
            // Set while the list is still empty, since List throws when its capacity is put below
            // its count.
            state.items.Capacity = capacity;
        }
        for (int i = 0; i < records; i++)
        {
            state.AddItem(new SaveData(prefix + i, SaveSystem.Crypt((i * 7).ToString(CultureInfo.InvariantCulture))));
        }
        return state;
    }

    private static byte[] FormatterBytes(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    private static object FormatterRead(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return new BinaryFormatter().Deserialize(stream);
    }

    public static TheoryData<string, DataState> Graphs()
    {
        // Six additions and one removal leave the counter at 7 with 5 records, so a writer that
        // stored the count in its place would fail.
        var removed = StateWith(6);
        removed.items.RemoveAt(2); // the modification counter runs ahead of the count
        var sharedText = StateWith(0);
        // One string instance goes into two records. The formatter tracks strings by reference and
        // writes a repeated instance as a reference to the first, which our writer has to match.
        string shared = "same";
        sharedText.AddItem(new SaveData("a", shared));
        sharedText.AddItem(new SaveData("b", shared));
        sharedText.AddItem(new SaveData("c", ""));
        sharedText.AddItem(new SaveData("d", ""));
        var sharedRecord = StateWith(2);
        // The first record is listed again as the third, so the graph has 4 used slots but only 3
        // record objects.
        sharedRecord.AddItem(sharedRecord.items[0]);
        sharedRecord.AddItem(new SaveData("e", "x"));
        var longTexts = StateWith(0);
        // Strings carry a length prefix of 7 bits per byte: 200 bytes of key need a two-byte
        // prefix, and 20000 or more bytes of value need three.
        longTexts.AddItem(new SaveData(new string('k', 200), SaveSystem.Crypt(new string('9', 20000))));
        longTexts.AddItem(new SaveData("Zoë ✓ 𝄞 Привет", SaveSystem.Crypt("Zoë ✓ 𝄞 Привет")));
        // The rows vary the run of free slots behind the records: 4 of 4 leaves none, 3 of 4
        // leaves one, 37 of 64 leaves 27, and 2 of 300 leaves 298, more than a one-byte count can
        // hold. The empty list has never grown, so its array has length 0.
        return new TheoryData<string, DataState>
        {
            { "one record, three free slots", StateWith(1) },
            { "full list", StateWith(4) },
            { "one free slot", StateWith(3) },
            { "a real profile's size", StateWith(37) },
            { "more than 255 free slots", StateWith(2, capacity: 300) },
            { "an empty list", StateWith(0) },
            { "after a removal", removed },
            { "shared and empty strings", sharedText },
            { "long and non-ASCII strings", longTexts },
            { "one record twice", sharedRecord },
        };
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void The_file_has_the_same_bytes_the_binary_formatter_writes(string _, DataState state)
    {
        // Both writers get the same instance, so they see the same shared references, free slots
        // and counter.
        Assert.Equal(FormatterBytes(state), SaveFileWriter.Write(state));
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void The_binary_formatter_reads_our_file_back(string _, DataState state)
    {
        var read = Assert.IsType<DataState>(FormatterRead(SaveFileWriter.Write(state)));

        Assert.Equal(state.items.Select(r => (r.Key, r.Value)), read.items.Select(r => (r.Key, r.Value)));
        // The formatter restores the list's private fields directly, so capacity and counter come
        // from the file and not from adding records again.
        Assert.Equal(state.items.Capacity, read.items.Capacity);
        Assert.Equal(SaveFileWriter.ListVersion(state.items), SaveFileWriter.ListVersion(read.items));
    }

    /// <summary>Graphs without a record listed twice: reading builds one record per slot.</summary>
    public static TheoryData<string, DataState> DistinctGraphs()
    {
        var all = Graphs();
        var distinct = new TheoryData<string, DataState>();
        foreach (var row in all)
        {
            var state = (DataState)row[1];
            // Compares by reference, not by content: "one record twice" has 4 entries but 3
            // objects and is left out.
            if (state.items.Distinct(ReferenceEqualityComparer.Instance).Count() == state.items.Count)
            {
                distinct.Add((string)row[0], state);
            }
        }
        return distinct;
    }

    [Theory]
    [MemberData(nameof(DistinctGraphs))]
    public void Our_reader_brings_back_what_the_binary_formatter_wrote_and_writes_it_again_unchanged(string _, DataState state)
    {
        byte[] original = FormatterBytes(state);
        using var stream = new MemoryStream(original);

        DataState read = SaveFileReader.Read(stream)!;

        Assert.Equal(state.items.Select(r => (r.Key, r.Value)), read.items.Select(r => (r.Key, r.Value)));
        // Equal bytes demand more than equal records: the reader must also restore the capacity
        // and the counter, and let a shared string be written as shared again.
        Assert.Equal(original, SaveFileWriter.Write(read));
    }

    [Fact]
    public void The_decoder_sees_the_records_laid_out_as_documented()
    {
        var state = StateWith(5);
        using var stream = new MemoryStream(SaveFileWriter.Write(state));

        var root = NrbfDecoder.Decode(stream, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> map);

        var rootClass = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.True(root.TypeNameMatches(typeof(DataState)));
        Assert.Equal<string>(["items"], rootClass.MemberNames);

        ClassRecord list = rootClass.GetClassRecord("items")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        Assert.True(list.TypeNameMatches(typeof(List<SaveData>)));
        Assert.Equal<string>(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(5, list.GetInt32("_size"));
        Assert.Equal(5, list.GetInt32("_version"));

        var array = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(list.GetArrayRecord("_items"));
        Assert.Equal(SerializationRecordType.BinaryArray, array.RecordType);
        Assert.True(array.TypeNameMatches(typeof(SaveData[])));
        // Five additions grow the array from 4 to 8, so slots 5 to 7 are null.
        Assert.Equal(8, array.Length);
        SerializationRecord?[] slots = array.GetArray();
        Assert.All(slots[5..], Assert.Null);

        var records = slots[..5].Cast<ClassRecord>().ToArray();
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, records[0].RecordType);
        // Only the first record carries the member names and types; the later ones point back to
        // it by id, which is why their record type differs.
        Assert.All(records[1..], r => Assert.Equal(SerializationRecordType.ClassWithId, r.RecordType));
        Assert.All(records, r => Assert.True(r.TypeNameMatches(typeof(SaveData))));
        Assert.Equal<string>(["Key", "Value"], records[0].MemberNames);
        Assert.Equal(state.items.Select(r => r.Key), records.Select(r => r.GetString("Key")));
        Assert.Equal(state.items.Select(r => r.Value), records.Select(r => r.GetString("Value")));
        Assert.Equal(1, map.Values.Count(r => r.RecordType == SerializationRecordType.BinaryLibrary));
        // Five keys and five values, each with a string record of its own. A shared instance would
        // be written as a reference and lower the count.
        Assert.Equal(10, map.Values.Count(r => r.RecordType == SerializationRecordType.BinaryObjectString));
    }

    [Fact]
    public void The_file_opens_with_the_header_and_library_and_ends_with_message_end()
    {
        byte[] bytes = SaveFileWriter.Write(StateWith(1));

        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 }, bytes[..17]);
        Assert.Equal(12, bytes[17]); // library record, id 2
        Assert.Equal(new byte[] { 2, 0, 0, 0 }, bytes[18..22]);
        // Compares a character count with a byte count, so it relies on a library name that takes
        // one byte per character.
        Assert.Equal((byte)SaveFileWriter.LibraryName.Length, bytes[22]);
        Assert.Equal(11, bytes[^1]);
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(bytes));
    }

    [Fact]
    public void The_names_in_the_file_are_those_of_the_game_types()
    {
        // The binary formatter resolves the file's names to our classes only while these agree.
        Assert.Equal(SaveFileWriter.LibraryName, typeof(SaveData).Assembly.FullName);
        Assert.Equal(SaveFileWriter.DataStateTypeName, typeof(DataState).FullName);
        Assert.Equal(SaveFileWriter.SaveDataTypeName, typeof(SaveData).FullName);
        // The full name of a generic type embeds the assembly-qualified name of its argument, so
        // this constant has to change along with LibraryName.
        Assert.Equal(SaveFileWriter.ListTypeName, typeof(List<SaveData>).FullName);
    }

    [Fact]
    public void Records_appear_in_the_file_in_the_order_their_keys_were_first_set()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("C", 1);
        SaveSystem.SetInt("A", 2);
        SaveSystem.SetInt("B", 3);
        // Setting A again replaces its value in the existing record, so A stays second and holds
        // 4.
        SaveSystem.SetInt("A", 4);
        SaveSystem.SaveToDisk();

        var read = Assert.IsType<DataState>(FormatterRead(File.ReadAllBytes(scope.SavePath)));

        Assert.Equal<string>(["C", "A", "B"], read.items.Select(r => r.Key));
        Assert.Equal<string>(["1", "4", "3"], read.items.Select(r => SaveSystem.Crypt(r.Value)));
    }

    [Fact]
    public void A_file_written_by_the_binary_formatter_loads_in_the_game()
    {
        using var scope = new StoreScope();
        var state = new DataState();
        state.AddItem(new SaveData("Level", SaveSystem.Crypt("9")));
        state.AddItem(new SaveData("Speed", SaveSystem.Crypt("6.5")));
        state.AddItem(new SaveData("Review", SaveSystem.Crypt("1")));
        // The file has to exist before Initialize, which is the call that loads it.
        File.WriteAllBytes(scope.SavePath, FormatterBytes(state));

        SaveSystem.Initialize("Profile.bin");

        Assert.Equal(9, SaveSystem.GetInt("Level"));
        Assert.Equal(6.5f, SaveSystem.GetFloat("Speed"));
        Assert.True(SaveSystem.GetBool("Review"));
        // Loading alone leaves no backup or other file behind.
        Assert.Equal<string>(["Profile.bin"], scope.FilesInFolder());
    }

    [Fact]
    public void Saving_after_a_load_keeps_the_list_counter_and_capacity()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        for (int i = 0; i < 5; i++)
        {
            SaveSystem.SetInt("k" + i, i);
        }
        SaveSystem.SaveToDisk();
        byte[] first = File.ReadAllBytes(scope.SavePath);

        // Without this the second Initialize would be ignored and the records still in memory
        // would be saved, so nothing would be loaded.
        StoreScope.NewProcess();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SaveToDisk();
        Assert.Equal(first, File.ReadAllBytes(scope.SavePath));

        SaveSystem.SetInt("k5", 5);
        SaveSystem.SaveToDisk();
        var read = Assert.IsType<DataState>(FormatterRead(File.ReadAllBytes(scope.SavePath)));
        // The loaded list continues from counter 5, and the sixth record fits into the 8 slots it
        // already had.
        Assert.Equal(6, SaveFileWriter.ListVersion(read.items));
        Assert.Equal(8, read.items.Capacity);
    }
}
