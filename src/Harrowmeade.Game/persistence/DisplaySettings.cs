using System.Globalization;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// How the game is shown and heard, kept apart from the profile: its own small text file ("Settings.ini", one
/// key=value a line) in the data folder, so the profile's save file holds exactly its own records. A missing or
/// unreadable file means every setting has its default, and so does a value spoilt by hand (a word for a number, a
/// volume of 300): the rest of the file still counts, and the start is never held up. A write goes to a side file
/// first, so a crash never leaves half a file behind.
/// </summary>
public static class DisplaySettings
{
    public const string FileName = "Settings.ini";
    public const string ColourVisionKey = "ColourVision";
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";
    public const string FullScreenKey = "FullScreen";
    public const string WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight", WindowXKey = "WindowX", WindowYKey = "WindowY";

    /// <summary>A volume the player has not set: the sounds as they were made.</summary>
    public const int DefaultVolume = 100;

    /// <summary>A window corner further out than this is no screen's: a spoilt value.</summary>
    public const int MaxWindowOffset = 65536;

    public static string PathOf() => PathOf(Application.PersistentDataPath);

    public static string PathOf(string folder) => Path.Combine(folder, FileName);

    /// <summary>The palette for colour-vision deficiencies is switched on.</summary>
    public static bool ColourVision
    {
        get => Read(ColourVisionKey) == "1";
        set => Write(ColourVisionKey, value ? "1" : "0");
    }

    /// <summary>The music's volume in percent, 0..100.</summary>
    public static int MusicVolume
    {
        get => Percent(Read(MusicVolumeKey));
        set => Write(MusicVolumeKey, Number(Math.Clamp(value, 0, 100)));
    }

    /// <summary>Every other sound's volume in percent, 0..100.</summary>
    public static int EffectsVolume
    {
        get => Percent(Read(EffectsVolumeKey));
        set => Write(EffectsVolumeKey, Number(Math.Clamp(value, 0, 100)));
    }

    /// <summary>The game covers the screen instead of sitting in a window.</summary>
    public static bool FullScreen
    {
        get => Read(FullScreenKey) == "1";
        set => Write(FullScreenKey, value ? "1" : "0");
    }

    /// <summary>The window as the player left it, from the settings in <paramref name="folder"/>; spoilt parts are null.</summary>
    public static WindowPlacement ReadWindow(string folder)
    {
        var entries = Entries(PathOf(folder));
        string? Get(string key) => Find(entries, key);
        int? w = Whole(Get(WindowWidthKey), WindowPlacement.MinWidth, WindowPlacement.MaxSide);
        int? h = Whole(Get(WindowHeightKey), WindowPlacement.MinHeight, WindowPlacement.MaxSide);
        int? x = Whole(Get(WindowXKey), -MaxWindowOffset, MaxWindowOffset);
        int? y = Whole(Get(WindowYKey), -MaxWindowOffset, MaxWindowOffset);
        return new WindowPlacement(
            w is int ww && h is int hh ? (ww, hh) : null,
            x is int xx && y is int yy ? (xx, yy) : null,
            Get(FullScreenKey) == "1");
    }

    /// <summary>Keeps the window's size, corner and mode for the next start; parts left null are left as they were.</summary>
    public static void WriteWindow(string folder, WindowPlacement placement)
    {
        var pairs = new List<(string, string)> { (FullScreenKey, placement.FullScreen ? "1" : "0") };
        if (placement.Size is var (w, h)) pairs.AddRange([(WindowWidthKey, Number(w)), (WindowHeightKey, Number(h))]);
        if (placement.Position is var (x, y)) pairs.AddRange([(WindowXKey, Number(x)), (WindowYKey, Number(y))]);
        Write(PathOf(folder), pairs);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int Percent(string? text) => Whole(text, 0, 100) ?? DefaultVolume;

    /// <summary>A whole number written plainly (no decimals, no thousands marks) within the bounds; null otherwise.</summary>
    private static int? Whole(string? text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return null;
        return n >= min && n <= max ? n : null;
    }

    private static string? Read(string key) => Find(Entries(PathOf()), key);

    private static string? Find(List<(string Key, string Value)> entries, string key)
    {
        foreach (var (k, v) in entries)
            if (k == key) return v;
        return null;
    }

    private static List<(string Key, string Value)> Entries(string path)
    {
        var list = new List<(string, string)>();
        string[] lines;
        try
        {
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

    private static void Write(string key, string value) => Write(PathOf(), [(key, value)]);

    private static void Write(string path, List<(string Key, string Value)> pairs)
    {
        var entries = Entries(path);
        foreach (var (key, value) in pairs)
        {
            entries.RemoveAll(e => e.Key == key);
            entries.Add((key, value));
        }
        try
        {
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
