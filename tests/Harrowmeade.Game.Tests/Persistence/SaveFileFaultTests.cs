/*
 * Feeds the store files it cannot use and writes it cannot finish, then checks that the game keeps
 * running and the player's bytes are kept. The helpers at the top build a valid save and change
 * chosen bytes of it, BadFiles turns these into named cases, and AssertSetAside holds the checks
 * common to unusable files. The later tests put obstacles in the way of a write and compare the
 * disk with the store in memory. The store is static, so the SaveStore collection keeps these
 * tests from running beside others that use it.
 */
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;

namespace Harrowmeade.Game.Tests.Persistence;

/// <summary>
/// A save file we cannot use must never crash or hang the game, nor be overwritten: it is set aside
/// beside the new one, and a failed write keeps the previous file.
/// </summary>
[Collection("SaveStore")]
public class SaveFileFaultTests
{
    private const string AsidePrefix = "Profile.bin.unreadable-";

    /// <summary>A save file as the game writes it: a new profile's worth of records.</summary>
    private static byte[] RealSaveFile()
    {
        // The records are put together without SaveSystem's own state, so building the bytes
        // neither touches the disk nor changes the store under test.
        var state = new DataState();
        for (int i = 0; i < 37; i++)
        {
            state.AddItem(new SaveData("Key" + i, SaveSystem.Crypt((i * 3).ToString(CultureInfo.InvariantCulture))));
        }
        return SaveFileWriter.Write(state);
    }

    /// <summary>
    /// Gives streams that are valid for the formatter but whose root is not a save store, so the
    /// reader has to refuse them by type and not by broken structure.
    /// </summary>
    private static byte[] FormatterBytes(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>
    /// Finds the first match. A missing pattern throws, so a change in the file layout stops the
    /// test with an error and does not let it patch the wrong bytes.
    /// </summary>
    private static int IndexOf(byte[] bytes, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= bytes.Length; i++)
        {
            if (bytes.AsSpan(i, pattern.Length).SequenceEqual(pattern))
            {
                return i;
            }
        }
        throw new InvalidOperationException("pattern not found");
    }

    /// <summary>
    /// Overwrites four bytes in a copy, so one source array can serve several cases. The length
    /// stays the same and everything after the number keeps its place.
    /// </summary>
    private static byte[] WithInt(byte[] bytes, int offset, int value)
    {
        byte[] copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, offset);
        return copy;
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // A list that grows by doubling goes through 4, 8, 16, 32 and 64 slots to hold 37 records.
        // The array in the file therefore has 64 slots, and the count of 65 used below is the
        // first that cannot fit.
        byte[] real = RealSaveFile();
        // The list's member values: a reference to the array (id 4), then _size.
        int sizeAt = IndexOf(real, new byte[] { 9, 4, 0, 0, 0 }) + 5;

        // Two records in 300 slots, then the slot count and the null run claim almost 2^31 slots.
        var sparse = new DataState();
        // With 300 slots and two records, 298 empty slots remain. The format stores a run of 256
        // or more nulls with a four-byte count, which leaves room to write a huge number over it.
        sparse.items.Capacity = 300;
        sparse.AddItem(new SaveData("a", "b"));
        sparse.AddItem(new SaveData("c", "d"));
        byte[] sparseBytes = SaveFileWriter.Write(sparse);
        // The pattern is the array's header up to its length, 10 bytes in all, so adding 10 lands
        // on the slot count.
        int lengthAt = IndexOf(sparseBytes, new byte[] { 7, 4, 0, 0, 0, 0, 1, 0, 0, 0 }) + 10;
        // The run length is 298 = 42 + 1 * 256, lowest byte first, which gives the 42, 1 in the
        // pattern. Adding 1 skips the record's tag.
        int nullRunAt = IndexOf(sparseBytes, new byte[] { 14, 42, 1, 0, 0 }) + 1;
        // Both numbers have to change together: two records plus int.MaxValue - 2 nulls fill
        // int.MaxValue slots. The file then agrees with itself, and a reader that trusted the slot
        // count would try to allocate the whole array.
        byte[] huge = WithInt(WithInt(sparseBytes, lengthAt, int.MaxValue), nullRunAt, int.MaxValue - 2);

        // This is the correct type name. Only its first letter is replaced in the copy, so the
        // lengths still match and the name is the one thing wrong.
        byte[] wrongNamespace = Encoding.UTF8.GetBytes(SaveFileWriter.DataStateTypeName);
        byte[] renamed = (byte[])real.Clone();
        renamed[IndexOf(real, wrongNamespace)] = (byte)'X';

        return new TheoryData<string, byte[]>
        {
            { "empty file", Array.Empty<byte>() },
            { "plain text", Encoding.UTF8.GetBytes("level=12\ncoins=300\n") },
            { "cut after the header", real[..17] },
            { "cut in the middle", real[..(real.Length / 2)] },
            { "message end missing", real[..^1] },
            { "a string instead of a store", FormatterBytes("Profile") },
            { "a list of integers", FormatterBytes(new List<int> { 1, 2, 3 }) },
            { "a store class of another name", renamed },
            { "more records claimed than slots", WithInt(real, sizeAt, 65) },
            { "a negative record count", WithInt(real, sizeAt, -1) },
            { "nearly 2^31 slots", huge },
        };
    }

    /// <summary>
    /// Expects a load that found no usable data: an empty store marked as loaded, the original
    /// bytes under a new name and one log line naming both paths. It needs a scope in which nothing
    /// else was set aside or logged, and it must run before the next save, because it also checks
    /// that the save path is free.
    /// </summary>
    private static void AssertSetAside(StoreScope scope, byte[] original)
    {
        Assert.NotNull(SaveSystem.data);
        Assert.Empty(SaveSystem.data!.items);
        Assert.True(SaveSystem.loaded);
        string aside = Assert.Single(scope.FilesInFolder(), f => f.StartsWith(AsidePrefix, StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(scope.Folder, aside)));
        Assert.False(File.Exists(scope.SavePath));
        string line = Assert.Single(scope.Log);
        Assert.StartsWith("[SaveGame] --> Unreadable save file " + scope.SavePath, line);
        Assert.Contains(aside, line);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unusable_file_is_set_aside_and_the_store_starts_empty(string _, byte[] bytes)
    {
        using var scope = new StoreScope();
        File.WriteAllBytes(scope.SavePath, bytes);

        SaveSystem.Initialize("Profile.bin");

        AssertSetAside(scope, bytes);
        SaveSystem.SetInt("Level", 1);
        SaveSystem.SaveToDisk();
        Assert.Equal(1, SaveSystem.GetInt("Level"));
        // The three files are the one set aside, the new save and its digest. No backup appears,
        // because no earlier save was left under the name.
        Assert.Equal(3, scope.FilesInFolder().Length);
        Assert.Contains("Profile.bin.sha256", scope.FilesInFolder());
    }

    [Fact]
    public void A_file_beyond_the_size_bound_is_set_aside_unread()
    {
        using var scope = new StoreScope();
        byte[] start = RealSaveFile();
        // The file must be closed before the load, hence the inner block. It begins with a real
        // save and is then stretched to one byte over the limit, so its size is what rules it out
        // and not its first bytes.
        using (var file = File.Create(scope.SavePath))
        {
            file.Write(start);
            file.SetLength(SaveFileReader.MaxFileBytes + 1);
        }

        SaveSystem.Initialize("Profile.bin");

        Assert.Empty(SaveSystem.data!.items);
        string aside = Assert.Single(scope.FilesInFolder());
        Assert.StartsWith(AsidePrefix, aside);
        // The length is compared, not the content, which avoids reading the oversized file into
        // memory.
        Assert.Equal(SaveFileReader.MaxFileBytes + 1, new FileInfo(Path.Combine(scope.Folder, aside)).Length);
        Assert.Contains("more than a save can have", Assert.Single(scope.Log));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_gets_its_own_name()
    {
        using var scope = new StoreScope();
        // The three runs normally finish within one second, so a name made from the time alone
        // would clash. The last byte differs in each run.
        for (int run = 0; run < 3; run++)
        {
            File.WriteAllBytes(scope.SavePath, new byte[] { 1, 2, (byte)run });
            StoreScope.NewProcess();
            SaveSystem.Initialize("Profile.bin");
        }

        Assert.Equal(3, scope.FilesInFolder().Count(f => f.StartsWith(AsidePrefix, StringComparison.Ordinal)));
    }

    [Trait("Category", "Slow")]
    [Fact]
    public async Task Truncations_and_byte_flips_of_a_real_file_never_crash_or_hang_and_keep_the_bad_file()
    {
        byte[] real = RealSaveFile();
        // A fixed seed gives the same flips on each run, so a failing case can be found again by
        // its number.
        var random = new Random(20261223);
        var cases = new List<(string Name, byte[] Bytes, bool MustFail)>();
        // Covers each shorter length from 0 up to one byte less than the whole file. None of them
        // is a complete save, so all must be set aside.
        for (int length = 0; length < real.Length; length++)
        {
            cases.Add(("cut at " + length, real[..length], true));
        }
        for (int i = 0; i < 600; i++)
        {
            byte[] flipped = (byte[])real.Clone();
            // Flips one to three single bits. Whether the result still loads depends on where they
            // fall, so these cases are marked as free to go either way.
            int flips = 1 + random.Next(3);
            for (int f = 0; f < flips; f++)
            {
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            }
            cases.Add(("flips #" + i, flipped, false));
        }

        // The loads block their thread, so they run in a task that can be given a time limit
        // below.
        var run = Task.Run(() =>
        {
            int unreadable = 0;
            foreach (var (name, bytes, mustFail) in cases)
            {
                using var scope = new StoreScope();
                File.WriteAllBytes(scope.SavePath, bytes);

                SaveSystem.Initialize("Profile.bin");

                bool setAside = scope.FilesInFolder().Any(f => f.StartsWith(AsidePrefix, StringComparison.Ordinal));
                Assert.True(setAside || !mustFail, name + " loaded although it is cut");
                if (setAside)
                {
                    unreadable++;
                    AssertSetAside(scope, bytes);
                }
                else
                {
                    // Loading alone must not change a file that is accepted, even if some of its
                    // text was damaged.
                    Assert.Equal(bytes, File.ReadAllBytes(scope.SavePath));
                    Assert.NotNull(SaveSystem.data);
                    // A flip inside a text still gives a usable store; one we write back reads again.
                    SaveSystem.SetInt("after", 1);
                    SaveSystem.SaveToDisk();
                    StoreScope.NewProcess();
                    SaveSystem.Initialize("Profile.bin");
                    Assert.Equal(1, SaveSystem.GetInt("after"));
                }
            }
            return unreadable;
        });

        // A hang fails the test instead of stalling the whole run.
        int unreadableCount = await run.WaitAsync(TimeSpan.FromMinutes(3));
        // Each cut file has to be among the unreadable ones, which gives the lower bound. The
        // upper bound demands at least one flipped file that loaded, so the branch that saves and
        // reads again has run.
        Assert.InRange(unreadableCount, real.Length, cases.Count - 1);
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file_and_the_game_goes_on()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("Level", 1);
        SaveSystem.SaveToDisk();
        byte[] before = File.ReadAllBytes(scope.SavePath);
        // Something in the way of the temporary file makes the write fail before the old file is touched.
        Directory.CreateDirectory(scope.SavePath + ".tmp");

        SaveSystem.SetInt("Level", 2);
        SaveSystem.SaveToDisk();

        // The disk still has level 1 while memory has level 2, and the later save writes the value
        // from memory without it being set again.
        Assert.Equal(before, File.ReadAllBytes(scope.SavePath));
        Assert.StartsWith("[SaveGame] --> Could not write the save file " + scope.SavePath, scope.Log[^1]);
        Assert.Equal(2, SaveSystem.GetInt("Level"));

        // With the obstacle gone, a plain retry must succeed: one failed save leaves nothing
        // behind that blocks the next.
        Directory.Delete(scope.SavePath + ".tmp");
        SaveSystem.SaveToDisk();
        Assert.Equal("[SaveGame] --> Save game data: " + scope.SavePath, scope.Log[^1]);
        StoreScope.NewProcess();
        SaveSystem.Initialize("Profile.bin");
        Assert.Equal(2, SaveSystem.GetInt("Level"));
    }

    [Fact]
    public void A_missing_data_folder_is_created_by_the_first_save()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        // This delete works only on an empty folder, so it also shows that initializing without a
        // save creates no file.
        Directory.Delete(scope.Folder);

        SaveSystem.SetInt("Level", 1);
        SaveSystem.SaveToDisk();

        Assert.Equal<string>(["Profile.bin", "Profile.bin.sha256"], scope.FilesInFolder());
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_is_logged_and_nothing_throws()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        // A file where the folder should be: neither the folder nor the save can be made.
        Directory.Delete(scope.Folder);
        // A file now holds the folder's name, so creating the folder fails as well as writing into
        // it.
        File.WriteAllText(scope.Folder, "");

        SaveSystem.SetInt("Level", 1);
        SaveSystem.SaveToDisk();

        Assert.StartsWith("[SaveGame] --> Could not write the save file", Assert.Single(scope.Log));
        // Puts a real folder back in place of the file before the scope ends.
        File.Delete(scope.Folder);
        Directory.CreateDirectory(scope.Folder);
    }

    [Fact]
    public void A_folder_in_place_of_the_save_file_is_left_alone()
    {
        using var scope = new StoreScope();
        Directory.CreateDirectory(scope.SavePath);
        File.WriteAllText(Path.Combine(scope.SavePath, "inside.txt"), "kept");

        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("Level", 1);
        SaveSystem.SaveToDisk();

        Assert.Equal(1, SaveSystem.GetInt("Level"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(scope.SavePath, "inside.txt")));
        // A single log line means that initializing said nothing about the folder. It is neither
        // set aside nor reported until the save fails on it.
        Assert.StartsWith("[SaveGame] --> Could not write the save file", Assert.Single(scope.Log));
        // The failed save must also clean up, leaving no temporary file or digest beside the
        // folder.
        Assert.Equal<string>(["Profile.bin"], scope.FilesInFolder());
    }

    [Fact]
    public void A_successful_save_leaves_the_save_file_and_the_previous_one_as_its_backup()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("Level", 1);

        SaveSystem.SaveToDisk();
        // The first save has nothing to back up, so only the save and its digest exist.
        Assert.Equal<string>(["Profile.bin", "Profile.bin.sha256"], scope.FilesInFolder());
        byte[] first = File.ReadAllBytes(scope.SavePath);
        SaveSystem.SetInt("Level", 2);
        SaveSystem.SaveToDisk();

        Assert.Equal<string>(["Profile.bin", "Profile.bin.bak", "Profile.bin.sha256"], scope.FilesInFolder());
        // The backup is the first save byte for byte and so holds level 1, one save behind the
        // current file.
        Assert.Equal(first, File.ReadAllBytes(scope.SavePath + ".bak"));
    }
}
