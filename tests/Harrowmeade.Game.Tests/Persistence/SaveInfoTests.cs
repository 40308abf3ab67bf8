/*
 * Boots the game's save profile in a headless engine over a temporary data folder and checks both
 * the fields and the records that reach the file. A test usually opens a StoreScope, calls
 * StartGame, works through SaveInfo.instance and reads the file back with FileRecords or FileText.
 * StartGame resets static state first, so a second call on the same scope acts as a restart that
 * knows only what is on disk. SaveInfo.instance changes with a restart or scene load and has to be
 * read again afterwards.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Persistence;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that,
/// because the store, SaveInfo.instance and the debug log are static and shared by the process.
/// </summary>
[Collection("SaveStore")]
public class SaveInfoTests
{
    /// <summary>
    /// Scenes as the game lays them out for persistence: each has a store setup and a profile. The profile
    /// object is built first on purpose: the setup must still be created before it.
    /// </summary>
    private static SceneRegistry Scenes(Action<SaveInfo>? designer = null)
    {
        // Both scenes use this one builder, so every load creates a new profile and a new setup.
        // The designer callback runs after the standard keys are set and can therefore override
        // them, as the empty-key test does.
        void Build()
        {
            var profile = new GameObject("Profile").AddComponent<SaveInfo>();
            profile.UseStandardKeyNames();
            designer?.Invoke(profile);
            new GameObject("SaveSystem").AddComponent<SaveSystemSetup>();
        }
        return new SceneRegistry().Add(0, "Menu", Build).Add(1, "Game", Build);
    }

    private static HeadlessHost StartGame(StoreScope scope, Action<SaveInfo>? designer = null)
    {
        StoreScope.NewProcess();
        var host = new HeadlessHost(Scenes(designer), scope.Device);
        host.Load(0);
        return host;
    }

    /// <summary>The save file as an independent reader sees it: keys with their unscrambled texts, in file order.</summary>
    private static (string Key, string Text)[] FileRecords(StoreScope scope)
    {
        // Deserialises the file directly instead of going through the store's own loading, so
        // record order and duplicates stay visible. Keys are stored plain; only the value has to
        // pass through Crypt to become text.
        using var stream = File.OpenRead(scope.SavePath);
        var state = (DataState)new BinaryFormatter().Deserialize(stream);
        return state.items.Select(r => (r.Key, SaveSystem.Crypt(r.Value))).ToArray();
    }

    /// <summary>
    /// Single throws when the key is missing or occurs twice, so a lookup also checks that the key
    /// has exactly one record.
    /// </summary>
    private static string FileText(StoreScope scope, string key) => FileRecords(scope).Single(r => r.Key == key).Text;

    [Fact]
    public void A_profile_set_up_outside_a_scene_reads_its_own_keys_and_starts_as_a_new_profile()
    {
        using var scope = new StoreScope();
        _ = scope.Engine;
        var profile = ProfileSetup.Build();
        Assert.Equal(
            (1, true, true, 2, 6f, 1f, 50),
            (profile.LevelNumber, profile.IsMusicsPlay, profile.IsSoundsPlay, profile.ExperimentalWorldSize,
             profile.ExperimentalSpeedBalls, profile.ExperimentalTimeScale, profile.ExperimentalChanceSpawnRed));
        profile.LevelNumber = 9;
        profile.SaveAllDatas();

        // Without this reset the 9 could come from static memory, and the test would not prove
        // that SaveAllDatas reached the disk.
        StoreScope.NewProcess();
        Assert.Equal(9, ProfileSetup.Build().LevelNumber);
    }

    [Fact]
    public void The_first_run_writes_a_new_profile_in_order_and_the_fields_read_it_back()
    {
        using var scope = new StoreScope();

        StartGame(scope);

        SaveInfo p = SaveInfo.instance!;
        // Array equality makes the order part of the expectation: 24 records, with flags stored as
        // 0 or 1 and fractions with a decimal point. Adding or moving a default needs the same
        // change here.
        var expected = new (string, string)[]
        {
            (p.LevelNumberName, "1"), (p.CoinsPlayerName, "0"), (p.IsReviewName, "0"), (p.IsExperimentalModeName, "0"),
            (p.ExperimentalWorldSizeName, "2"), (p.ExperimentalProbalityOfEventsName, "0.025"),
            (p.ExperimentalSpeedBallsName, "6"), (p.ExperimentalTimeSpawnBallsName, "5"),
            (p.ExperimentalTimeScaleName, "1"), (p.ExperimentalEnemySpeedName, "6"),
            (p.ExperimentalChanceSpawnPlayerName, "50"), (p.ExperimentalChanceSpawnWhiteName, "50"),
            (p.ExperimentalChanceSpawnBlueName, "50"), (p.ExperimentalChanceSpawnRedName, "50"),
            (p.ExperimentalChanceSpawnOrangeName, "50"), (p.ExperimentalChanceSpawnGreenName, "50"),
            (p.ExperimentalChanceSpawnYellowName, "50"), (p.IsMusicsPlayName, "1"), (p.IsSoundsPlayName, "1"),
            (p.ReducedCaptureTimeName, "0"), (p.ReducedSpawnBallsTimeName, "0"), (p.BallSpeedIncreaseName, "0"),
            (p.PlayerFractionName, "2"), (p.IsNewGameName, "1"),
        };
        Assert.Equal(expected, FileRecords(scope));

        Assert.Equal((1, 0, 2), (p.LevelNumber, p.CoinsPlayerNumber, p.PlayerFractionNumber));
        Assert.Equal((false, false, true, true, true), (p.IsReview, p.IsExperimentalMode, p.IsMusicsPlay, p.IsSoundsPlay, p.IsNewGame));
        Assert.Equal((0, 0, 0), (p.ReducedCaptureTimeNumber, p.ReducedSpawnBallsTimeNumber, p.BallSpeedIncreaseNumber));
        Assert.Equal(2, p.ExperimentalWorldSize);
        Assert.Equal((0.025f, 6f, 5f, 1f, 6f), (p.ExperimentalProbalityOfEvents, p.ExperimentalSpeedBalls,
            p.ExperimentalTimeSpawnBalls, p.ExperimentalTimeScale, p.ExperimentalEnemySpeed));
        Assert.Equal<int>([50, 50, 50, 50, 50, 50, 50], new[] { p.ExperimentalChanceSpawnPlayer, p.ExperimentalChanceSpawnWhite,
            p.ExperimentalChanceSpawnBlue, p.ExperimentalChanceSpawnRed, p.ExperimentalChanceSpawnOrange,
            p.ExperimentalChanceSpawnGreen, p.ExperimentalChanceSpawnYellow });
        // These eight level settings have no record in the list above, so a new profile must show
        // them as 0.
        Assert.Equal(new int[8], new[] { p.WorldSizeNumber, p.PlayerFractionChanceSpawnNumber, p.RedFractionChanceSpawnNumber,
            p.GreenFractionChanceSpawnNumber, p.WhiteFractionChanceSpawnNumber, p.OrangeFractionChanceSpawnNumber,
            p.YellowFractionChanceSpawnNumber, p.BlueFractionChanceSpawnNumber });
    }

    [Fact]
    public void Saving_appends_the_level_settings_after_the_new_profile_records()
    {
        using var scope = new StoreScope();
        StartGame(scope);
        SaveInfo p = SaveInfo.instance!;

        p.WorldSizeNumber = 3;
        p.BlueFractionChanceSpawnNumber = 40;
        p.SaveAllDatas();

        var keys = FileRecords(scope).Select(r => r.Key).ToArray();
        // The new profile occupies indexes 0 to 23, so the slice from 24 must hold exactly these
        // eight, making 32 records after a full save.
        Assert.Equal(new[] { p.WorldSizeName, p.PlayerFractionChanceSpawnName, p.RedFractionChanceSpawnName,
            p.GreenFractionChanceSpawnName, p.WhiteFractionChanceSpawnName, p.OrangeFractionChanceSpawnName,
            p.YellowFractionChanceSpawnName, p.BlueFractionChanceSpawnName }, keys[24..]);
        Assert.Equal("3", FileText(scope, p.WorldSizeName));
        Assert.Equal("40", FileText(scope, p.BlueFractionChanceSpawnName));
    }

    public static TheoryData<string, Action<Engine>> SaveMoments() => new()
    {
        { "focus lost", e => e.NotifyFocusLost() },
        { "pause", e => e.NotifyPause() },
        { "quit", e => e.NotifyQuit() },
    };

    [Theory]
    [MemberData(nameof(SaveMoments))]
    public void Each_save_moment_writes_the_profile_to_the_file(string _, Action<Engine> moment)
    {
        using var scope = new StoreScope();
        var host = StartGame(scope);
        SaveInfo p = SaveInfo.instance!;
        p.CoinsPlayerNumber = 77;
        p.ExperimentalTimeScale = 2.5f;
        host.RunFrames(3);
        // Three frames pass without a save, so the file still has the first-run 0. This ties the
        // 77 below to the save moment rather than to a write during play.
        Assert.Equal("0", FileText(scope, p.CoinsPlayerName));

        moment(host.Engine);

        Assert.Equal("77", FileText(scope, p.CoinsPlayerName));
        Assert.Equal("2.5", FileText(scope, p.ExperimentalTimeScaleName));
    }

    [Fact]
    public void A_profile_created_in_the_next_scene_starts_from_the_store_and_one_setup_is_kept()
    {
        using var scope = new StoreScope();
        var host = StartGame(scope);
        SaveInfo menuProfile = SaveInfo.instance!;
        menuProfile.LevelNumber = 4;
        menuProfile.CoinsPlayerNumber = 120;
        menuProfile.SaveAllDatas(); // as the scene flow does before it loads another scene

        // Visits scenes 1, 0, 1, 0, so the run ends in the menu again with a newly built profile.
        for (int load = 0; load < 4; load++)
        {
            host.Engine.LoadSceneNow(1 - load % 2);
        }

        Assert.NotSame(menuProfile, SaveInfo.instance);
        Assert.Equal((4, 120), (SaveInfo.instance!.LevelNumber, SaveInfo.instance.CoinsPlayerNumber));
        // Five loads, counting the one in StartGame, have each built a setup, so a count of 2
        // shows that they do not pile up.
        int setups = host.Engine.Objects.Count(o => o.GetComponent<SaveSystemSetup>() is not null);
        Assert.Equal(2, setups); // the kept one and the current scene's own
        Assert.NotNull(SaveSystemSetup.instance);
        Assert.False(SaveSystemSetup.instance!.IsRemoved);
    }

    [Fact]
    public void A_profile_with_its_level_key_is_never_reset_and_missing_keys_load_as_zero()
    {
        using var scope = new StoreScope();
        // Writes a file with just two records before the game starts. The level key is what marks
        // a profile as existing, so no new-profile defaults may be filled in.
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("LevelNumber", 7);
        SaveSystem.SetInt("CoinsPlayerNumber", 35);
        SaveSystem.SaveToDisk();

        StartGame(scope);

        SaveInfo p = SaveInfo.instance!;
        Assert.Equal((7, 35), (p.LevelNumber, p.CoinsPlayerNumber));
        // A new profile would have music on, fraction 2 and ball speed 6; here the missing keys
        // give false and 0 instead.
        Assert.Equal((false, false, 0, 0f), (p.IsMusicsPlay, p.IsNewGame, p.PlayerFractionNumber, p.ExperimentalSpeedBalls));
        Assert.Equal<string>(["LevelNumber", "CoinsPlayerNumber"], FileRecords(scope).Select(r => r.Key));
    }

    [Fact]
    public void Custom_settings_start_a_new_profile_at_the_designer_values_but_do_not_touch_an_existing_one()
    {
        using var scope = new StoreScope();
        static void Designer(SaveInfo p)
        {
            p.IsCustomSettings = true;
            p.LevelNumber = 9;
            p.CoinsPlayerNumber = 500;
        }

        StartGame(scope, Designer);
        Assert.Equal((9, 500), (SaveInfo.instance!.LevelNumber, SaveInfo.instance.CoinsPlayerNumber));
        Assert.Equal("9", FileText(scope, "LevelNumber"));

        // 10 and 20 differ from the designer's 9 and 500 and from the plain defaults 1 and 0, so
        // the last assertion passes only if the stored values win.
        SaveInfo.instance.LevelNumber = 10;
        SaveInfo.instance.CoinsPlayerNumber = 20;
        SaveInfo.instance.SaveAllDatas();
        StartGame(scope, Designer);

        Assert.Equal((10, 20), (SaveInfo.instance!.LevelNumber, SaveInfo.instance.CoinsPlayerNumber));
    }

    [Fact]
    public void A_value_whose_key_the_designer_left_empty_is_never_kept()
    {
        using var scope = new StoreScope();
        var host = StartGame(scope, p => p.CoinsPlayerName = "");
        SaveInfo.instance!.CoinsPlayerNumber = 50;
        host.Quit();

        StartGame(scope, p => p.CoinsPlayerName = "");

        Assert.Equal(0, SaveInfo.instance!.CoinsPlayerNumber);
        // A full save has 32 records; the value with the empty key is left out, which gives 31.
        Assert.Equal(31, FileRecords(scope).Length);
    }

    [Fact]
    public void The_standard_keys_are_distinct_and_non_empty()
    {
        using var scope = new StoreScope();
        var host = StartGame(scope);
        // Reflection finds the public string fields whose names end in Name, so adding a key field
        // breaks the count below until it is updated.
        var keys = typeof(SaveInfo).GetFields()
            .Where(f => f.FieldType == typeof(string) && f.Name.EndsWith("Name", StringComparison.Ordinal))
            .Select(f => (string)f.GetValue(SaveInfo.instance)!)
            .ToArray();

        Assert.Equal(32, keys.Length);
        Assert.All(keys, k => Assert.False(string.IsNullOrEmpty(k)));
        Assert.Equal(32, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.DoesNotContain(keys, k => k.StartsWith("AnimIsActivated", StringComparison.Ordinal));
    }

    /// <summary>
    /// What two headless runs with the same data folder do: the first creates the file, the second reads the
    /// same profile back, and quitting it writes the same bytes again.
    /// </summary>
    [Fact]
    public void A_second_run_reads_the_first_runs_profile_back_unchanged()
    {
        // German writes 0.125 as 0,125, so a mismatch between culture-dependent and invariant
        // conversion would change the value on its way through the file.
        using var scope = new StoreScope("de-DE");
        var first = StartGame(scope);
        SaveInfo p = SaveInfo.instance!;
        p.LevelNumber = 6;
        p.CoinsPlayerNumber = 1234;
        p.ExperimentalProbalityOfEvents = 0.125f;
        p.IsReview = true;
        first.RunFrames(10);
        first.Quit();
        byte[] written = File.ReadAllBytes(scope.SavePath);
        var fields = typeof(SaveInfo).GetFields().Where(f => !f.IsStatic).ToArray();
        object?[] before = fields.Select(f => f.GetValue(p)).ToArray();

        var second = StartGame(scope);
        Assert.NotSame(p, SaveInfo.instance);
        Assert.Equal(before, fields.Select(f => f.GetValue(SaveInfo.instance)));
        second.RunFrames(10);
        second.Quit();

        // Equal bytes show that loading and saving again neither adds, reorders nor reformats a
        // record.
        Assert.Equal(written, File.ReadAllBytes(scope.SavePath));
        Assert.Equal(written, File.ReadAllBytes(scope.SavePath + ".bak"));
        // The exact listing also rules out a leftover temporary file.
        Assert.Equal<string>(["Profile.bin", "Profile.bin.bak", "Profile.bin.sha256"], scope.FilesInFolder());
    }
}
