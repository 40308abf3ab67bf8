using System.Globalization;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// How the game is shown, kept apart from the profile: its own small text file ("Settings.ini", one key=value a line)
/// in the data folder, so the profile's save file holds exactly its own records. A missing or unreadable file means
/// every setting is off; a write goes to a side file first, so a crash never leaves half a file behind.
/// </summary>
public static class DisplaySettings
{
    public const string FileName = "Settings.ini";
    public const string ColourVisionKey = "ColourVision";
    public const string ReviewClosedAtLevelKey = "ReviewClosedAtLevel";

    public static string PathOf() => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The palette for colour-vision deficiencies is switched on.</summary>
    public static bool ColourVision
    {
        get => Read(ColourVisionKey) == "1";
        set => Write(ColourVisionKey, value ? "1" : "0");
    }

    /// <summary>The level at which the rating window was closed unrated; 0 when it never was.</summary>
    public static int ReviewClosedAtLevel
    {
        get => int.TryParse(Read(ReviewClosedAtLevelKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) ? level : 0;
        set => Write(ReviewClosedAtLevelKey, value.ToString(CultureInfo.InvariantCulture));
    }

    private static string? Read(string key)
    {
        foreach (var (k, v) in Entries())
            if (k == key) return v;
        return null;
    }

    private static List<(string Key, string Value)> Entries()
    {
        var list = new List<(string, string)>();
        string[] lines;
        try
        {
            var path = PathOf();
            // An empty file holds no settings, and anything but a regular file (a pipe would block the read) none we read.
            if (!DataFiles.IsRegularWithContent(path)) return list;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Write("Settings file not readable (" + e.Message + "); using the defaults");
            return list;
        }
        foreach (var line in lines)
        {
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            list.Add((line[..eq].Trim(), line[(eq + 1)..].Trim()));
        }
        return list;
    }

    private static void Write(string key, string value)
    {
        var entries = Entries();
        entries.RemoveAll(e => e.Key == key);
        entries.Add((key, value));
        try
        {
            var path = PathOf();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var side = path + ".new";
            File.WriteAllLines(side, entries.Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Key}={e.Value}")));
            File.Move(side, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Write("Settings file not written (" + e.Message + ")");
        }
    }
}
