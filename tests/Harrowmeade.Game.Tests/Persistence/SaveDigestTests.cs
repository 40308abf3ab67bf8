using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Persistence;

/// <summary>
/// A save the game wrote is known by its digest: damage that still decodes, a stop at any step of a save, or a
/// file that holds less progress than the backup never costs the player a level or a coin.
/// </summary>
[Collection("SaveStore")]
public class SaveDigestTests
{
    private const int Level = 37, Coins = 12345;

    /// <summary>A real profile's progress keys among others like it, saved twice: a save, its digest and a backup.</summary>
    private static void SaveProfileTwice(int level = Level, int coins = Coins)
    {
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt(SaveSystem.LevelKey, level);
        SaveSystem.SetInt("PlayerFractionNumber", 2);
        SaveSystem.SetInt(SaveSystem.CoinsKey, coins);
        foreach (string upgrade in SaveSystem.UpgradeKeys) SaveSystem.SetInt(upgrade, 3);
        for (int i = 0; i < 20; i++) SaveSystem.SetInt("ExperimentalChance" + i, 50);
        SaveSystem.SaveToDisk();
        SaveSystem.SaveToDisk();
    }

    private static (int Level, int Coins) LoadAgain(StoreScope scope)
    {
        foreach (string stray in Directory.GetFiles(scope.Folder, "Profile.bin.unreadable-*")) File.Delete(stray);
        StoreScope.NewProcess();
        SaveSystem.Initialize("Profile.bin");
        return (SaveSystem.GetInt(SaveSystem.LevelKey), SaveSystem.GetInt(SaveSystem.CoinsKey));
    }

    [Trait("Category", "Slow")]
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_byte_anywhere_with_a_backup_loses_no_level_and_no_coin(bool withDigest)
    {
        using var scope = new StoreScope();
        SaveProfileTwice();
        byte[] good = File.ReadAllBytes(scope.SavePath);
        string digest = File.ReadAllText(scope.SavePath + ".sha256");
        // The sweep covers every offset, so the key names and the digits of both values are among them.
        Assert.True(good.AsSpan().IndexOf("LevelNumber"u8) > 0 && good.AsSpan().IndexOf("CoinsPlayerNumber"u8) > 0);

        foreach (byte mask in new byte[] { 0x01, 0x10, 0xFF })
        {
            for (int at = 0; at < good.Length; at++)
            {
                byte[] damaged = (byte[])good.Clone();
                damaged[at] ^= mask;
                File.WriteAllBytes(scope.SavePath, damaged);
                File.WriteAllBytes(scope.SavePath + ".bak", good);
                if (withDigest) File.WriteAllText(scope.SavePath + ".sha256", digest);
                else File.Delete(scope.SavePath + ".sha256");

                var (level, coins) = LoadAgain(scope);

                string where = $"byte {at} ^ 0x{mask:X2}";
                if (withDigest)
                {
                    Assert.True((Level, Coins) == (level, coins), $"{where}: level {level}, coins {coins}");
                }
                else
                {
                    // A file from an older build has no digest: a change that raises a value cannot be told from play.
                    Assert.True(level >= Level && coins >= Coins, $"{where}: level {level}, coins {coins}");
                }
            }
        }
    }

    public static TheoryData<string, int, int, int, int, int> ShrunkenFiles() => new()
    {
        // case, file's level, coins and upgrade level against the backup's 37, 12345 and 3; level and coins loaded
        { "a lower level", 12, Coins, 3, Level, Coins },
        { "fewer coins and no upgrade bought", Level, 2345, 3, Level, Coins },
        { "fewer coins spent on an upgrade", Level, 2345, 4, Level, 2345 },
        { "more of both", Level + 1, Coins + 10, 3, Level + 1, Coins + 10 },
    };

    [Theory]
    [MemberData(nameof(ShrunkenFiles))]
    public void A_file_without_a_digest_that_holds_less_than_the_backup_gives_way_to_it(string _, int fileLevel, int fileCoins, int upgrade, int level, int coins)
    {
        using var scope = new StoreScope();
        SaveProfileTwice();
        // The file as an older build (or a copy from elsewhere) leaves it: no digest beside it.
        SaveSystem.SetInt(SaveSystem.LevelKey, fileLevel);
        SaveSystem.SetInt(SaveSystem.CoinsKey, fileCoins);
        SaveSystem.SetInt(SaveSystem.UpgradeKeys[1], upgrade);
        File.WriteAllBytes(scope.SavePath, SaveFileWriter.Write(SaveSystem.data!));
        File.Delete(scope.SavePath + ".sha256");
        DebugLog.ClearRecent();

        Assert.Equal((level, coins), LoadAgain(scope));
        bool gaveWay = (level, coins) != (fileLevel, fileCoins);
        Assert.Equal(gaveWay, scope.Log.Any(l => l.Contains("below the backup's", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stop_at_any_step_of_a_save_loses_nothing_and_after_the_digest_keeps_the_new_save(bool earlierSave)
    {
        using var scope = new StoreScope();
        if (earlierSave) SaveProfileTwice();
        else SaveSystem.Initialize("Profile.bin");
        var stops = new List<(string Step, Dictionary<string, byte[]> Files)>();
        DataFiles.Step = step => stops.Add((step, scope.FilesInFolder().ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(scope.Folder, f)))));
        try
        {
            SaveSystem.SetInt(SaveSystem.LevelKey, Level + 1);
            SaveSystem.SetInt(SaveSystem.CoinsKey, Coins + 1);
            SaveSystem.SaveToDisk();
        }
        finally
        {
            DataFiles.Step = null;
        }
        Assert.Equal(earlierSave ? ["written", "backup", "digest", "renamed"] : ["written", "digest", "renamed"], stops.Select(s => s.Step));

        bool committed = false;
        foreach (var (step, files) in stops)
        {
            committed |= step == "digest";
            // Each stop as it was left, and before the rename also as a build that moved the old save away first leaves it.
            foreach (bool withoutSave in step == "renamed" ? new[] { false } : new[] { false, true })
            {
                foreach (string entry in scope.FilesInFolder()) File.Delete(Path.Combine(scope.Folder, entry));
                foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(scope.Folder, name), bytes);
                if (withoutSave) File.Delete(scope.SavePath);

                var loaded = LoadAgain(scope);

                var expected = committed ? (Level + 1, Coins + 1) : earlierSave ? (Level, Coins) : (0, 0);
                Assert.True(expected == loaded, $"stop after '{step}'{(withoutSave ? " without Profile.bin" : "")}: loaded {loaded}");
            }
        }
    }

    [Fact]
    public void A_save_whose_digest_does_not_match_never_becomes_the_backup()
    {
        using var scope = new StoreScope();
        SaveProfileTwice();
        byte[] backup = File.ReadAllBytes(scope.SavePath + ".bak");
        byte[] damaged = File.ReadAllBytes(scope.SavePath);
        // Still decodes, but no longer what the game wrote: the level's key name has one letter changed.
        damaged[damaged.AsSpan().IndexOf("LevelNumber"u8)] = (byte)'M';
        File.WriteAllBytes(scope.SavePath, damaged);
        Assert.NotNull(SerializatorBinary.LoadBinary(scope.SavePath));

        SaveSystem.SaveToDisk();

        Assert.Equal(backup, File.ReadAllBytes(scope.SavePath + ".bak"));
    }
}
