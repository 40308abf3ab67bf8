using System.Text.Json;
using System.Text.Json.Serialization;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// What the records screen shows a player who has no game services: the running totals the six achievements
/// count, and the best matches by enemy balls destroyed. Fed with the same two counters as the services' report, but at
/// the end of every match (the services hear only of the visit that ends in the menu), kept in a file of its own
/// beside the save file: the profile and what is reported to the services stay exactly as they are.
/// </summary>
public sealed partial class PlayerRecords
{
    public const string FileName = "Records.json";

    /// <summary>Rows of the best-matches table.</summary>
    public const int BestMatchesKept = 10;

    /// <summary>Far beyond any real file; a larger one is not ours.</summary>
    internal const int MaxFileBytes = 256 * 1024;

    private const int FormatVersion = 1;

    private readonly List<MatchRecord> best = new();

    /// <summary>Bases captured by the player's faction, over every recorded match.</summary>
    public long BasesCaptured { get; private set; }

    /// <summary>Enemy balls destroyed by the player's steered armies, over every recorded match.</summary>
    public long EnemyBallsDestroyed { get; private set; }

    /// <summary>Most enemy balls destroyed first; equal counts by captures, then the earlier match first.</summary>
    public IReadOnlyList<MatchRecord> BestMatches => best;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>
    /// The records in the folder. No file gives empty records; a file we cannot use is moved aside (the player's
    /// history stays on the disk for a look) and the records start empty.
    /// </summary>
    public static PlayerRecords Load(string folder)
    {
        string path = PathIn(folder);
        var records = new PlayerRecords();
        if (!File.Exists(path)) return records;
        string? problem;
        try
        {
            problem = records.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            problem = e.GetType().Name + ": " + e.Message;
        }
        if (problem is null) return records;
        DebugLog.Write("[Records] --> Unreadable records file " + path + " (" + TextLine.Of(problem) + "); "
            + DataFiles.MoveAside(path) + "; starting with empty records");
        return new PlayerRecords();
    }

    /// <summary>Adds one match to the totals and, if it is good enough, to the table.</summary>
    public void Add(MatchRecord match)
    {
        BasesCaptured = AddSaturating(BasesCaptured, match.Captures);
        EnemyBallsDestroyed = AddSaturating(EnemyBallsDestroyed, match.Kills);
        best.Add(match);
        Sort();
    }

    /// <summary>
    /// A total plus a match's count, stopping at the largest value: a wrapped total would read back negative, and the
    /// loader rightly refuses a negative total, so the records would start afresh.
    /// </summary>
    private static long AddSaturating(long total, int count) =>
        total > long.MaxValue - Math.Max(0, count) ? long.MaxValue : total + Math.Max(0, count);

    /// <summary>Writes the whole file; a failed write is logged, leaves the previous file as it was and returns false.</summary>
    public bool Save(string folder)
    {
        string path = PathIn(folder);
        var file = new RecordsFile
        {
            Version = FormatVersion,
            BasesCaptured = BasesCaptured,
            EnemyBallsDestroyed = EnemyBallsDestroyed,
            BestMatches = best.Select(m => (MatchEntry?)new MatchEntry { Date = m.DateUtc, Level = m.Level, Sandbox = m.Sandbox, Kills = m.Kills, Captures = m.Captures, Replay = m.Replay }).ToList(),
        };
        try
        {
            DataFiles.WriteReplacing(path, JsonSerializer.SerializeToUtf8Bytes(file, Json.Default.RecordsFile));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Write("[Records] --> Could not write the records file " + path + " ("
                + TextLine.Of(e.GetType().Name + ": " + e.Message) + "); the previous file is kept");
            return false;
        }
    }

    /// <summary>
    /// A match has ended (the game scene is left or the game quits): its counters go into the records file of the
    /// data folder. Called by the scene flow, once per match.
    /// </summary>
    public static void RecordMatch(int kills, int captures)
    {
        // A watched replay is not a match played.
        if (ReplayPlayback.IsActive) return;
        var profile = SaveInfo.instance;
        // The level the match was played at: a win has already raised the profile's level.
        int level = MatchObserver.instance?.Level ?? profile?.LevelNumber ?? 0;
        var match = new MatchRecord(DateTime.UtcNow, level, profile?.IsExperimentalMode ?? false, kills, captures)
        {
            Replay = ReplayRecorder.instance is { IsPlayback: false } recorder ? recorder.FileName : null,
        };
        string folder = Application.PersistentDataPath;
        var records = Load(folder);
        records.Add(match);
        records.Save(folder);
    }

    /// <summary>The replay file names of the best matches in the data folder (to keep them when old replays go).</summary>
    public static IEnumerable<string?> ReplaysOfBestMatches(string folder)
    {
        string path = PathIn(folder);
        if (!File.Exists(path)) return [];
        return Load(folder).BestMatches.Select(static m => m.Replay).ToList();
    }

    /// <summary>Reads and checks the file; the reason it cannot be used, or null.</summary>
    private string? Read(string path)
    {
        if (!DataFiles.IsRegularWithContent(path)) return "it is empty or not a regular file";
        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (stream.Length > MaxFileBytes) return $"the file has {stream.Length} bytes, more than records can have";
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        var file = JsonSerializer.Deserialize(bytes, Json.Default.RecordsFile);
        if (file is null) return "it holds no records";
        if (file.Version != FormatVersion) return "it has format version " + file.Version;
        if (file.BasesCaptured < 0 || file.EnemyBallsDestroyed < 0) return "a total is negative";
        foreach (var entry in file.BestMatches ?? [])
        {
            if (entry is null || entry.Kills < 0 || entry.Captures < 0) return "a match has negative counts";
            best.Add(new MatchRecord(DateTime.SpecifyKind(entry.Date, DateTimeKind.Utc), entry.Level, entry.Sandbox, entry.Kills, entry.Captures)
            {
                // Only a plain replay file name is kept: the file must not point the screen anywhere else.
                Replay = ReplayLibrary.PathOf(ReplayLibrary.FolderName, entry.Replay) is null ? null : entry.Replay,
            });
        }
        BasesCaptured = file.BasesCaptured;
        EnemyBallsDestroyed = file.EnemyBallsDestroyed;
        Sort();
        return null;
    }

    private void Sort()
    {
        best.Sort(static (a, b) =>
            a.Kills != b.Kills ? b.Kills.CompareTo(a.Kills)
            : a.Captures != b.Captures ? b.Captures.CompareTo(a.Captures)
            : a.DateUtc.CompareTo(b.DateUtc));
        if (best.Count > BestMatchesKept) best.RemoveRange(BestMatchesKept, best.Count - BestMatchesKept);
    }

    internal sealed class RecordsFile
    {
        public int Version { get; set; }
        public long BasesCaptured { get; set; }
        public long EnemyBallsDestroyed { get; set; }
        public List<MatchEntry?>? BestMatches { get; set; }
    }

    internal sealed class MatchEntry
    {
        public DateTime Date { get; set; }
        public int Level { get; set; }
        public bool Sandbox { get; set; }
        public int Kills { get; set; }
        public int Captures { get; set; }

        /// <summary>The match's replay file in the replays folder; none in files from before replays.</summary>
        public string? Replay { get; set; }
    }

    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(RecordsFile))]
    internal sealed partial class Json : JsonSerializerContext
    {
    }
}
