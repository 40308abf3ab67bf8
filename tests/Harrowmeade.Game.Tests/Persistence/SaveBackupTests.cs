/*
 * Damages, deletes or replaces the save file in a temporary store and checks which data the next
 * load gives. Most tests follow one path: save a profile twice so that a backup exists, spoil
 * something on the disk, call NewProcess to stand for a restart, initialize again, then read the
 * values and the log. SaveSystem is static, so the class shares the SaveStore collection, within
 * which xUnit runs no tests in parallel. Tests with named pipes or a full device are skipped where
 * the system cannot provide them.
 */
using System.Diagnostics;
using System.Text;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Persistence;

/// <summary>
/// The previous sound save is kept as Profile.bin.bak and stands in for a damaged save file; a full disk
/// or a save path that is not a regular file never costs the profile.
/// </summary>
[Collection("SaveStore")]
public class SaveBackupTests
{
    /// <summary>
    /// One digit on purpose of the layout: LevelRecordBytes counts exactly one character for the
    /// value, so a level of 10 or more would make its range too short.
    /// </summary>
    private const int Level = 7;

    /// <summary>A profile's worth of records, the level first as the real profile writes it, saved twice.</summary>
    private static void SaveProfileTwice()
    {
        // The first save creates the file and the second turns that file into the backup, so both
        // hold the same records. A single save would leave no backup.
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("Level", Level);
        for (int i = 0; i < 30; i++)
        {
            SaveSystem.SetInt("Key" + i, i * 37);
        }
        SaveSystem.SaveToDisk();
        SaveSystem.SaveToDisk();
    }

    /// <summary>
    /// Returns the range of the level's record with the end excluded. It starts one byte before the
    /// key, at the key's length, and ends after 1 + 4 + 1 + 1 = 7 bytes for the value. A key found
    /// at offset 100 gives 99 to 112. The first match is taken, which relies on the level being
    /// written first.
    /// </summary>
    private static (int From, int To) LevelRecordBytes(byte[] file)
    {
        byte[] key = Encoding.UTF8.GetBytes("Level");
        for (int i = 0; i + key.Length <= file.Length; i++)
        {
            if (file.AsSpan(i, key.Length).SequenceEqual(key))
            {
                // The key with its length, then the value's string object: tag, id, length, one character.
                return (i - 1, i + key.Length + 7);
            }
        }
        throw new InvalidOperationException("no level record");
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Any_one_damaged_byte_loads_with_the_level_intact()
    {
        using var scope = new StoreScope();
        SaveProfileTwice();
        byte[] good = File.ReadAllBytes(scope.SavePath);
        var (levelFrom, levelTo) = LevelRecordBytes(good);
        // Counts the loads that came from the backup, for the range check at the end.
        int fromBackup = 0;

        // Each mask is tried on each byte: 0x01 and 0x40 can turn one plain character into another
        // that still decodes, 0x80 makes a plain character invalid as UTF-8 text, and 0xFF inverts
        // all the bits.
        foreach (byte mask in new byte[] { 0x01, 0x40, 0x80, 0xFF })
        {
            for (int at = 0; at < good.Length; at++)
            {
                // Files set aside by earlier passes must go, or the check for a single one below
                // would fail.
                foreach (string stray in Directory.GetFiles(scope.Folder, "Profile.bin.unreadable-*"))
                {
                    File.Delete(stray);
                }
                byte[] damaged = (byte[])good.Clone();
                damaged[at] ^= mask;
                File.WriteAllBytes(scope.SavePath, damaged);
                File.WriteAllBytes(scope.SavePath + ".bak", good);
                StoreScope.NewProcess();
                // The log is searched below for the backup message, so one left from an earlier
                // pass must not be there to be found.
                DebugLog.ClearRecent();

                SaveSystem.Initialize("Profile.bin");

                string where = $"byte {at} ^ 0x{mask:X2}";
                Assert.NotEmpty(SaveSystem.data!.items);
                bool usedBackup = scope.Log.Any(l => l.Contains("loading the backup", StringComparison.Ordinal));
                if (usedBackup)
                {
                    fromBackup++;
                    // The damaged file must survive byte for byte under its new name, even though
                    // the backup supplied the data.
                    Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(scope.Folder, "Profile.bin.unreadable-*"))));
                }
                // A change inside the level's own key or digit that still decodes cannot be told from a real value.
                if (usedBackup || at < levelFrom || at >= levelTo)
                {
                    Assert.True(Level == SaveSystem.GetInt("Level"), where);
                }
            }
        }
        // At least one load per byte of the file must have used the backup, and four masks allow
        // no more than four per byte.
        Assert.InRange(fromBackup, good.Length, 4 * good.Length);
    }

    [Fact]
    public void Without_a_backup_a_damaged_text_costs_only_its_own_value()
    {
        // Only one save is made in this test, so no backup exists and the loader has to rescue
        // what it can from the damaged file.
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("Level", Level);
        SaveSystem.SetInt("Coins", 345);
        SaveSystem.SetBool("Music", true);
        SaveSystem.SaveToDisk();
        // The value's text starts 6 bytes after the key: tag, four bytes of id and a length. One
        // more byte reaches the second of the three digits, so a key at offset 200 gives 200 + 5 +
        // 6 + 1 = 212.
        byte[] file = File.ReadAllBytes(scope.SavePath);
        // The coins' scrambled digits come right after their key's string object; break the middle one.
        int coins = file.AsSpan().IndexOf(Encoding.UTF8.GetBytes("Coins")) + "Coins".Length + 6 + 1;
        // 0xC3 opens a two-byte UTF-8 sequence and needs a continuation byte after it. Without one
        // the text does not decode, while the file keeps its length and the other records stay in
        // place.
        file[coins] = 0xC3;
        File.WriteAllBytes(scope.SavePath, file);
        StoreScope.NewProcess();

        SaveSystem.Initialize("Profile.bin");

        Assert.Equal(Level, SaveSystem.GetInt("Level"));
        // The answer is 0 and not the default of 99, so the key is still present and only its
        // value was lost.
        Assert.Equal(0, SaveSystem.GetInt("Coins", 99));
        Assert.True(SaveSystem.GetBool("Music"));
        Assert.Contains(scope.Log, l => l.Contains("1 damaged text(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_save_never_replaces_the_backup()
    {
        using var scope = new StoreScope();
        SaveProfileTwice();
        byte[] backup = File.ReadAllBytes(scope.SavePath + ".bak");
        // Damaged on the disk while the game runs: the next save must keep the last good copy.
        File.WriteAllBytes(scope.SavePath, [1, 2, 3]);

        // The store in memory is intact, so this save writes a good file with level 8 over the
        // three stray bytes. The backup must not take those bytes on the way.
        SaveSystem.SetInt("Level", Level + 1);
        SaveSystem.SaveToDisk();

        Assert.Equal(backup, File.ReadAllBytes(scope.SavePath + ".bak"));
        StoreScope.NewProcess();
        SaveSystem.Initialize("Profile.bin");
        Assert.Equal(Level + 1, SaveSystem.GetInt("Level"));
    }

    [Fact]
    public void Only_a_backup_left_by_a_stop_between_the_renames_is_loaded()
    {
        using var scope = new StoreScope();
        SaveProfileTwice();
        // Removing the save leaves the state of a stop after the old file was moved away and
        // before the new one took its name.
        File.Delete(scope.SavePath);
        StoreScope.NewProcess();
        DebugLog.ClearRecent();

        SaveSystem.Initialize("Profile.bin");

        Assert.Equal(Level, SaveSystem.GetInt("Level"));
        Assert.Equal("[SaveGame] --> No save file; loading the backup: " + scope.SavePath + ".bak", Assert.Single(scope.Log));
    }

    [SkippableFact]
    public void A_full_disk_fails_the_save_cleanly_and_keeps_both_files()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a device on which every write finds the disk full");
        using var scope = new StoreScope();
        SaveProfileTwice();
        byte[] save = File.ReadAllBytes(scope.SavePath);
        byte[] backup = File.ReadAllBytes(scope.SavePath + ".bak");
        // The temporary file lands on a device that answers every write with "no space left".
        File.CreateSymbolicLink(scope.SavePath + ".tmp", "/dev/full");

        SaveSystem.SetInt("Level", Level + 1);
        SaveSystem.SaveToDisk();

        Assert.StartsWith("[SaveGame] --> Could not write the save file " + scope.SavePath + " (IOException", scope.Log[^1]);
        Assert.Contains("previous file is kept", scope.Log[^1]);
        Assert.Equal(save, File.ReadAllBytes(scope.SavePath));
        Assert.Equal(backup, File.ReadAllBytes(scope.SavePath + ".bak"));
        // The failed write does not undo the change in memory: the game goes on with level 8 while
        // the disk still holds 7.
        Assert.Equal(Level + 1, SaveSystem.GetInt("Level"));
    }

    [SkippableFact]
    public async Task A_named_pipe_in_place_of_the_save_is_set_aside_without_waiting_for_a_writer()
    {
        using var scope = new StoreScope();
        SaveProfileTwice();
        File.Delete(scope.SavePath);
        Skip.IfNot(NamedPipes.Make(scope.SavePath), "needs mkfifo");
        StoreScope.NewProcess();
        DebugLog.ClearRecent();

        // Opening a named pipe for reading blocks until someone opens it for writing, and nobody
        // does here. Running the load on another thread with a time limit turns such a wait into a
        // failed test.
        await Task.Run(() => SaveSystem.Initialize("Profile.bin")).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(Level, SaveSystem.GetInt("Level"));
        Assert.Contains("not a regular file", Assert.Single(scope.Log));
        Assert.Single(Directory.GetFiles(scope.Folder, "Profile.bin.unreadable-*"));
        // The name must be free again, since the save that follows has to create a regular file
        // there.
        Assert.False(File.Exists(scope.SavePath));
        SaveSystem.SaveToDisk();
        Assert.NotNull(SerializatorBinary.LoadBinary(scope.SavePath));
    }

    [SkippableTheory]
    [InlineData(PlayerRecords.FileName)]
    [InlineData(DisplaySettings.FileName)]
    public async Task A_named_pipe_in_place_of_another_data_file_is_not_waited_on(string name)
    {
        using var scope = new StoreScope();
        scope.Engine.MakeCurrent();
        Skip.IfNot(NamedPipes.Make(Path.Combine(scope.Folder, name)), "needs mkfifo");

        // Both files are read in either case: one is the pipe and the other does not exist. Each
        // must give its default value within the time limit.
        var read = Task.Run(() => (PlayerRecords.Load(scope.Folder).BasesCaptured, DisplaySettings.ColourVision));

        Assert.Equal((0L, false), await read.WaitAsync(TimeSpan.FromSeconds(20)));
    }
}
