using Harrowmeade.Game.Tests.World;
using Harrowmeade.Testing;

namespace Harrowmeade.Game.Tests.Replays;

/// <summary>Which replays the folder keeps, where a best match finds its replay, and what a full disk costs.</summary>
public class ReplayLibraryTests
{
    [Fact]
    public void The_newest_fifty_and_every_best_matchs_replay_are_kept()
    {
        var folder = TestFolders.New("replays");
        Directory.CreateDirectory(folder);
        var names = Enumerable.Range(0, 60).Select(i => $"202612{10 + i / 24:00}-{i % 24:00}0000-level1{ReplayFile.Extension}").ToList();
        foreach (var n in names) File.WriteAllBytes(Path.Combine(folder, n), [1]);
        File.WriteAllBytes(Path.Combine(folder, "notes.txt"), [1]);

        ReplayLibrary.Prune(folder, [names[3], null, "elsewhere" + ReplayFile.Extension]);

        var kept = ReplayLibrary.List(folder);
        Assert.Equal(names.Skip(10).Reverse().Append(names[3]), kept);
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
    }

    [Theory]
    [InlineData("20261231-235959-level3.hmreplay", true)]
    [InlineData("../Profile.bin", false)]
    [InlineData("/etc/passwd.hmreplay", false)]
    [InlineData("..\\x.hmreplay", false)]
    [InlineData("x.hmreplay.exe", false)]
    [InlineData("", false)]
    public void The_records_file_can_name_only_a_file_in_the_replays_folder(string name, bool usable)
    {
        Assert.Equal(usable, ReplayLibrary.PathOf("/data/Replays", name) is not null);
    }

    /// <summary>A match left for the menu enters the records with its replay's name, which the records screen opens.</summary>
    [Fact]
    public void A_recorded_best_match_names_its_replay()
    {
        var rig = new MatchRig(seed: 3, options: new RunOptions { Autoplay = true });
        rig.LoadMatch(2, player: 3, red: 1);
        rig.RunToResult(20000);
        string written = ReplayRecorder.instance!.WrittenPath!;
        rig.Flow.StartScene(GameEntry.MenuScene);
        rig.Host.RunFrames(2);
        var best = PlayerRecords.Load(rig.Device.PersistentDataPath).BestMatches.Single();
        Assert.Equal(Path.GetFileName(written), best.Replay);
        Assert.Equal(written, ReplayLibrary.PathOf(ReplayLibrary.Folder(rig.Device.PersistentDataPath), best.Replay));
    }

    /// <summary>A replays "folder" that cannot hold files (here a file in its place) loses the replay, never the profile.</summary>
    [Fact]
    public void A_replay_that_cannot_be_written_costs_only_the_replay()
    {
        var rig = new MatchRig(seed: 3, options: new RunOptions { Autoplay = true });
        Directory.CreateDirectory(rig.Device.PersistentDataPath);
        File.WriteAllBytes(ReplayLibrary.Folder(rig.Device.PersistentDataPath), [0]);
        rig.LoadMatch(2, player: 3, red: 1);
        rig.RunToResult(20000);
        Assert.Equal("win", MatchObserver.Result());
        rig.Host.Quit();
        Assert.Null(ReplayRecorder.instance!.WrittenPath);
        Assert.Contains(rig.Log, l => l.Contains("[Replay]", StringComparison.Ordinal));
        // The win raised the level, and the quit save still reached the disk.
        Persistence.StoreScope.NewProcess();
        SaveSystem.Initialize(SaveSystemSetup.DefaultFileName);
        Assert.Equal(2, SaveSystem.GetInt("LevelNumber"));
    }
}
