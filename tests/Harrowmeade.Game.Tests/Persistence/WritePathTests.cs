/*
 * Puts pipes, links, folders and oversized files where the game reads or writes, and checks that
 * writes are refused and settings reads stay bounded. In the write tests Prepared makes a folder
 * with a saved profile, the test plants an obstacle, and Write runs the named writer and turns its
 * outcome into a bool. The log is cleared before the obstacle goes in, so the lines counted
 * afterwards belong to the refused write. The settings tests create the file themselves, then read
 * and change it through DisplaySettings.
 */
using System.Diagnostics;
using System.Text;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Persistence;

/// <summary>
/// Every file the game writes refuses what stands at its path if that is not a regular file: a named pipe is never
/// waited on, a link never written through. The write is skipped with one log line, and the next one tries again.
/// </summary>
[Collection("SaveStore")]
public class WritePathTests
{
    /// <summary>The path each writer opens for writing, and a write that goes through it; true when the write succeeded.</summary>
    public static TheoryData<string, string> Writers() => new()
    {
        { "profile", "Profile.bin.tmp" },
        { "records", "Records.json.tmp" },
        { "settings", "Settings.ini.tmp" },
        { "timeline", "match.csv.tmp" },
        { "timeline", "match.csv" },
    };

    private static bool Write(string writer, StoreScope scope) => writer switch
    {
        "profile" => SaveAndCheck(),
        "records" => new PlayerRecords().Save(scope.Folder),
        "settings" => SetColourVision(),
        _ => MatchTimelineCsv.TryWrite(Path.Combine(scope.Folder, "match.csv"), new MatchSample[1]),
    };

    /// <summary>
    /// The outcome of SaveToDisk is read from the log: only lines added after the count was taken
    /// are searched for the failure message.
    /// </summary>
    private static bool SaveAndCheck()
    {
        SaveSystem.SetInt("Level", 9);
        int lines = DebugLog.Recent.Count;
        SaveSystem.SaveToDisk();
        return DebugLog.Recent.Skip(lines).All(l => !l.Contains("Could not write", StringComparison.Ordinal));
    }

    /// <summary>
    /// Success means that the switch reads on afterwards. A refused write has to leave it reading
    /// off, since Prepared never writes a settings file.
    /// </summary>
    private static bool SetColourVision()
    {
        DisplaySettings.ColourVision = true;
        return DisplaySettings.ColourVision;
    }

    [SkippableTheory]
    [MemberData(nameof(Writers))]
    public async Task A_named_pipe_at_a_write_path_is_not_waited_on_and_stays(string writer, string name)
    {
        using var scope = Prepared(writer);
        string path = Path.Combine(scope.Folder, name);
        Skip.IfNot(NamedPipes.Make(path), "needs mkfifo");

        // Opening a pipe for writing blocks while it has no reader, so the write runs on another
        // thread and a hang turns into a TimeoutException after 20 seconds.
        bool written = await Task.Run(() => Write(writer, scope)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(written);
        Assert.Equal("a named pipe", SafeFile.NotRegularFile(path));
        // Two wordings of the message are accepted, but just one such line may appear.
        Assert.Single(scope.Log, l => l.Contains(path + " is a named pipe", StringComparison.Ordinal) || l.Contains("it is a named pipe", StringComparison.Ordinal));
        File.Delete(path);
        Assert.True(Write(writer, scope), "the next write after the pipe is gone");
    }

    [SkippableTheory]
    [MemberData(nameof(Writers))]
    public void A_link_at_a_write_path_is_not_written_through(string writer, string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "symbolic links as the game's systems make them");
        using var scope = Prepared(writer);
        string path = Path.Combine(scope.Folder, name);
        string target = TestFolders.New("link-target");
        File.WriteAllText(target, "not the game's");
        try
        {
            File.CreateSymbolicLink(path, target);

            Assert.False(Write(writer, scope));

            Assert.Equal("not the game's", File.ReadAllText(target));
            // Replacing the link with a new file would leave the target's text intact, so the link
            // itself is checked as well.
            Assert.Equal(target, new FileInfo(path).LinkTarget);
            Assert.Single(scope.Log, l => l.Contains("a symbolic link", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(target);
        }
    }

    [Fact]
    public void A_save_refused_by_its_path_keeps_the_profile_in_memory_and_the_file_as_it_was()
    {
        using var scope = Prepared("profile");
        byte[] before = File.ReadAllBytes(scope.SavePath);
        // A folder at the temporary path makes the save fail while the real file keeps its bytes.
        Directory.CreateDirectory(scope.SavePath + ".tmp");

        SaveSystem.SetInt("Level", 12);
        SaveSystem.SaveToDisk();

        Assert.Equal(before, File.ReadAllBytes(scope.SavePath));
        Assert.Equal(12, SaveSystem.GetInt("Level"));
        Assert.Contains(scope.Log, l => l.Contains("is a folder", StringComparison.Ordinal));
        Directory.Delete(scope.SavePath + ".tmp");
        // No SetInt is repeated: the 12 still in memory must be what this save writes. The reset
        // and Initialize then make sure it is read from disk.
        SaveSystem.SaveToDisk();
        StoreScope.NewProcess();
        SaveSystem.Initialize("Profile.bin");
        Assert.Equal(12, SaveSystem.GetInt("Level"));
    }

    /// <summary>A data folder with a profile saved, the engine current for the settings' folder, and a clean log.</summary>
    private static StoreScope Prepared(string writer)
    {
        // The caller owns the scope and disposes it. The stored 8 differs from the 9 and 12 set
        // later, so those saves have a change to write.
        var scope = new StoreScope();
        scope.Engine.MakeCurrent();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("Level", 8);
        SaveSystem.SaveToDisk();
        _ = writer;
        DebugLog.ClearRecent();
        return scope;
    }
}

/// <summary>The settings file is read within fixed bounds, whatever it holds, and reading it never throws.</summary>
[Collection("SaveStore")]
public class SettingsFileBoundsTests
{
    public static TheoryData<string, bool> Files() => new()
    {
        // file, and whether the colour-vision switch reads as on
        { "the key on the first of 10,000 lines", true },
        { "the key on the last of 10,000 lines", false },
        { "the key after a 100 KB line", false },
        { "the key, then binary junk", true },
        { "only binary junk", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_the_first_lines_and_kilobytes_are_read(string file, bool on)
    {
        using var scope = new StoreScope();
        scope.Engine.MakeCurrent();
        var junk = new byte[200_000];
        new Random(3).NextBytes(junk);
        byte[] bytes = file switch
        {
            "the key on the first of 10,000 lines" => Lines("ColourVision=1", 10_000, first: true),
            "the key on the last of 10,000 lines" => Lines("ColourVision=1", 10_000, first: false),
            "the key after a 100 KB line" => Encoding.UTF8.GetBytes(new string('x', 100_000) + "\nColourVision=1\n"),
            "the key, then binary junk" => [.. "ColourVision=1\n"u8, .. junk],
            _ => junk,
        };
        File.WriteAllBytes(DisplaySettings.PathOf(), bytes);

        Assert.Equal(on, DisplaySettings.ColourVision);
        // Flipping the switch must work whatever the file held, and the rewritten file must fit
        // the size limit. In the first case the switch goes from on to off.
        DisplaySettings.ColourVision = !on;
        Assert.Equal(!on, DisplaySettings.ColourVision);
        Assert.InRange(new FileInfo(DisplaySettings.PathOf()).Length, 1, DisplaySettings.MaxFileBytes);
    }

    [Fact]
    public async Task A_5_GiB_sparse_file_is_read_as_its_first_kilobytes()
    {
        using var scope = new StoreScope();
        scope.Engine.MakeCurrent();
        using (var file = File.Create(DisplaySettings.PathOf()))
        {
            file.Write("ColourVision=1\n"u8);
            // Extends the file to 5,368,709,120 bytes without writing them. The L matters: an int
            // shift would wrap to 1 GiB.
            file.SetLength(5L << 30);
        }

        // Bounded, not timed: the whole file would take gigabytes of memory and then throw.
        Assert.True(await Task.Run(() => DisplaySettings.ColourVision).WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Empty(scope.Log);
    }

    private static byte[] Lines(string key, int count, bool first)
    {
        // With 10,000 fillers, Other0=0 to Other9999=0, a last key comes after 118,890 bytes, so
        // it lies far from the start both by lines and by size.
        var text = new StringBuilder();
        if (first) text.Append(key).Append('\n');
        for (int i = 0; i < count; i++) text.Append("Other").Append(i).Append("=0\n");
        if (!first) text.Append(key).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
