/*
 * Checks the replay format from three sides: a round trip, the refusal of damaged input, and the
 * size of a long recording. Sample makes a replay in memory that the round trip and the damage
 * cases share. Layout finds the header and body in the written bytes, and WithHeaderLine and
 * Damage use it to spoil one chosen spot. ReplayFile.Read answers bad input with null and a
 * problem text, so the tests compare that text and expect no exception.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Harrowmeade.Platform;
using Harrowmeade.Testing;

namespace Harrowmeade.Game.Tests.Replays;

/// <summary>A replay is outside input: every kind of bad file gets one clear line, never a crash or a huge allocation.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// Builds a replay with varied frame times, a paused stretch and several kinds of event. Times
    /// and points are quantised before they are added, because the round trip compares them for
    /// exact equality.
    /// </summary>
    private static Replay Sample(int frames = 300)
    {
        var r = new Replay { DateUtc = new DateTime(2026, 12, 31, 23, 0, 0, DateTimeKind.Utc), Level = 4, Faction = Fractions.Blue, Random = new GameRandomState(-5, 1234) };
        for (int f = 0; f < frames; f++)
        {
            // The remainder gives seven different frame times, from 1/60 s up to 0.0018 s more.
            // The time scale is 0 for frames 101 to 119, matching the pause event at 101, and 1
            // elsewhere.
            r.AddFrame(ReplayFile.QuantiseFrameTime(1 / 60f + (f % 7) * 0.0003f), f is > 100 and < 120 ? 0 : 1);
            // Every third frame gets a point, which makes 100 in 300 frames. Frame 60 is one of
            // them, so together with the zoom below it carries two events whose order must
            // survive.
            if (f % 3 == 0) r.AddEvent(new ReplayEvent(ReplayEventKind.SteerPoint, Point: ReplayFile.QuantisePoint(new Vector3(f * 0.1f, 0.5f, -f * 0.05f))));
            if (f == 50) r.AddEvent(new ReplayEvent(ReplayEventKind.SteerState, Flags: 1));
            if (f == 60) r.AddEvent(new ReplayEvent(ReplayEventKind.Zoom, Value: 1.21f));
            if (f == 101) r.AddEvent(new ReplayEvent(ReplayEventKind.TimeControl, Flags: MatchKeys.PauseAction, Count: 1));
        }
        // The last value is the largest a uint can hold, so a checksum squeezed through a signed
        // or shorter type would not read back the same.
        r.Checksums.AddRange([1u, 2u, 0xFFFFFFFFu]);
        r.EndChecksum = 77;
        r.PhysicsSteps = 250;
        return r;
    }

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        var r = Sample();
        var back = ReplayFile.Read(ReplayFile.Write(r), out var problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal(r.FrameTimes, back.FrameTimes);
        Assert.Equal(r.FrameScales, back.FrameScales);
        Assert.Equal(r.Events, back.Events);
        Assert.Equal(r.FirstEvent, back.FirstEvent);
        Assert.Equal(r.Checksums, back.Checksums);
        Assert.Equal((r.EndChecksum, r.PhysicsSteps, r.Random, r.Level, r.Faction, r.DateUtc), (back.EndChecksum, back.PhysicsSteps, back.Random, back.Level, back.Faction, back.DateUtc));
        Assert.Equal(r.Profile, back.Profile);
    }

    /// <summary>Offsets of the parts of a written file, for damaging each one.</summary>
    private static (int HeaderStart, int HeaderLength, int BodyStart) Layout(byte[] file)
    {
        // The bytes run: 8 of mark, 2 of format version, 4 of header length at offset 10, then the
        // header from offset 14. Another 12 bytes separate the header from the body; with a header
        // of 200 bytes the body starts at 226.
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(10));
        return (14, headerLength, 14 + headerLength + 12);
    }

    /// <summary>
    /// Swaps the value of one header line and rebuilds the file around it. An unknown key changes
    /// nothing, so the key must be one that the writer puts out.
    /// </summary>
    private static byte[] WithHeaderLine(string key, string value)
    {
        var file = ReplayFile.Write(Sample());
        var (start, length, _) = Layout(file);
        // The "=" belongs to the comparison, so a key cannot match a longer one that merely begins
        // with it.
        var lines = Encoding.UTF8.GetString(file, start, length).Split('\n').Select(l => l.StartsWith(key + "=", StringComparison.Ordinal) ? key + "=" + value : l);
        var header = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        var result = new List<byte>(file[..10]);
        var len = new byte[4];
        // The new header may differ in length, so its length field is written afresh; with the old
        // one the reader would split header and body in the wrong place.
        BinaryPrimitives.WriteInt32LittleEndian(len, header.Length);
        result.AddRange(len);
        result.AddRange(header);
        // Cut at the end of the old header, so all that followed it is carried over unchanged.
        result.AddRange(file[(start + length)..]);
        return result.ToArray();
    }

    /// <summary>
    /// The first string of each row must have a case in Damage, which throws for a kind it does not
    /// know.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        // kind of damage, words the one line must hold
        { "empty", "empty" },
        { "text", "not a Harrowmeade replay" },
        { "mark only", "cut short" },
        { "cut in the header", "cut short" },
        { "cut in the body", "cut short" },
        { "cut at the last byte", "cut short" },
        { "flipped body byte", "damaged" },
        { "other format", "made by version" },
        { "other game version", "made by version 0.0.1-elsewhere" },
        { "header length huge", "header is damaged" },
        { "body length huge", "damaged" },
        { "frames beyond the bound", "header is damaged (frames)" },
        { "frames more than the body holds", "damaged" },
        { "faction out of range", "header is damaged (faction)" },
        { "profile value not a number", "profile value" },
        { "generator count huge", "header is damaged (generator)" },
        { "bytes after the end", "damaged" },
        { "header not UTF-8", "header is damaged" },
    };

    /// <summary>
    /// Works on a freshly written file at each call, so the cases may change the bytes in place.
    /// </summary>
    private static byte[] Damage(string kind)
    {
        var file = ReplayFile.Write(Sample());
        var (hs, hl, bs) = Layout(file);
        switch (kind)
        {
            case "empty": return [];
            case "text": return Encoding.UTF8.GetBytes("scene=1 game_seconds=3\n");
            case "mark only": return file[..8];
            case "cut in the header": return file[..(hs + hl / 2)];
            case "cut in the body": return file[..(bs + (file.Length - bs) / 2)];
            case "cut at the last byte": return file[..^1];
            // XOR with a value other than zero is certain to change the byte, whatever it held;
            // the file's length stays the same.
            case "flipped body byte": file[bs + (file.Length - bs) / 2] ^= 0x5A; return file;
            case "other format": BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), ReplayFile.FormatVersion + 1); return file;
            case "other game version": return WithHeaderLine("game", "0.0.1-elsewhere");
            // The length claims far more than the file holds, so the reader has to refuse it
            // without allocating that much.
            case "header length huge": BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), int.MaxValue); return file;
            // The body's length field lies 8 bytes before the body, inside the 12 bytes that
            // follow the header.
            case "body length huge": BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(bs - 8), int.MaxValue); return file;
            // This is the largest int, so it still parses as a number and has to be refused by the
            // bound on frames.
            case "frames beyond the bound": return WithHeaderLine("frames", "2147483647");
            // One more than the sample's 300 frames: the bound allows it, and only the body shows
            // that a frame is missing.
            case "frames more than the body holds": return WithHeaderLine("frames", "301");
            case "faction out of range": return WithHeaderLine("faction", "9");
            case "profile value not a number": return WithHeaderLine("profile.LevelNumber", "x");
            // Too large for a 32-bit integer, so the parse must cope with overflow as well.
            case "generator count huge": return WithHeaderLine("samples", "99999999999999");
            case "bytes after the end": return [.. file, 0];
            // The byte 0xFF cannot occur in valid UTF-8, so the header must fail as text.
            case "header not UTF-8": file[hs + 2] = 0xFF; return file;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_clear_line(string kind, string words)
    {
        // The outcome has to be complete: no replay, a problem text with the expected words, and
        // no line break in it.
        var replay = ReplayFile.Read(Damage(kind), out var problem);
        Assert.Null(replay);
        Assert.NotNull(problem);
        Assert.Contains(words, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void Another_versions_replay_names_that_version()
    {
        ReplayFile.Read(WithHeaderLine("game", "0.0.1-elsewhere"), out var problem);
        Assert.StartsWith("this replay was made by version 0.0.1-elsewhere", problem, StringComparison.Ordinal);
        Assert.Contains("this is version " + AppVersion.Current, problem, StringComparison.Ordinal);
    }

    /// <summary>Files on the disk: missing, empty, larger than any replay (sparse, so the test writes nothing), a folder.</summary>
    [Theory]
    [InlineData("missing", "no replay file")]
    [InlineData("empty", "empty or not a regular file")]
    [InlineData("huge", "more than a replay can have")]
    [InlineData("folder", "no replay file")]
    public void A_bad_file_on_the_disk_is_refused_before_it_is_read(string kind, string words)
    {
        var folder = TestFolders.New("replay-files");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "x" + ReplayFile.Extension);
        // "missing" has no case on purpose: nothing is created, so the path leads nowhere.
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "huge":
                // One byte over the limit, set as a length without writing content, so the refusal
                // has to come from the file's size.
                using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxFileBytes + 1);
                break;
            // A folder that bears the replay's file name gets the same answer as a missing file.
            case "folder": Directory.CreateDirectory(path); break;
        }
        Assert.Null(ReplayFile.Read(path, out var problem));
        Assert.Contains(words, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// An hour of a busy window match (jittery frames around 60 fps, the button held and dragged all the time, a
    /// zoom and a pause now and then) stays under 1 MB.
    /// </summary>
    [Fact]
    public void An_hour_of_steering_stays_under_a_megabyte()
    {
        var r = new Replay { DateUtc = DateTime.UtcNow, Level = 1, Faction = Fractions.Green };
        // A fixed seed gives the same jitter and checksums on each run, so the measured size does
        // not wander.
        var random = new Random(4);
        // 60 minutes of 60 seconds at 60 frames make 216,000 frames, which leaves fewer than 5
        // bytes for each under the limit.
        int frames = 60 * 60 * 60;
        for (int f = 0; f < frames; f++)
        {
            // The jitter is at most 0.002 s either way, so frame times lie between about 14.7 and
            // 18.7 ms.
            r.AddFrame(ReplayFile.QuantiseFrameTime(1 / 60f + (float)(random.NextDouble() - 0.5) * 0.004f), 1);
            float t = f / 60f;
            // The point moves along two sines of different speed, so steering is recorded at every
            // frame and does not settle into a short repeating path.
            r.AddEvent(new ReplayEvent(ReplayEventKind.SteerPoint, Point: ReplayFile.QuantisePoint(new Vector3(40 + 30 * MathF.Sin(t * 0.3f), 0.51f, 40 + 30 * MathF.Cos(t * 0.2f)))));
            if (f % 600 == 0) r.AddEvent(new ReplayEvent(ReplayEventKind.Zoom, Value: 1 + (f % 7) * 0.1f));
        }
        // Multiplied before dividing to keep the integer arithmetic exact: 216,000 × 6 / 5 is
        // 259,200, then divided by the checksum period. Random values stand in for checksums,
        // which have no pattern either.
        for (int i = 0; i < frames * 6 / 5 / Replay.ChecksumPeriod; i++) r.Checksums.Add((uint)random.Next());
        var bytes = ReplayFile.Write(r);
        Assert.InRange(bytes.Length, 1, 1024 * 1024 - 1);
        // Reading the frame count back shows that the small size was not reached by dropping
        // frames.
        Assert.Equal(frames, ReplayFile.Read(bytes, out _)!.FrameCount);
    }
}
