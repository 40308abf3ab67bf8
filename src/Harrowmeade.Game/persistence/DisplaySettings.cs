using System.Globalization;
using System.Text;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// How the game is shown and heard, kept apart from the profile: its own small text file ("Settings.ini", one
/// key=value a line) in the data folder, so the profile's save file holds exactly its own records. A missing or
/// unreadable file means every setting has its default, and so does a value spoilt by hand (a word for a number, a
/// volume of 300): the rest of the file still counts, and the start is never held up. A write goes through a
/// temporary file and a rename, so a crash never leaves half a file behind.
/// </summary>
public static class DisplaySettings
{
    public const string FileName = "Settings.ini";
    public const string ColourVisionKey = "ColourVision";
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";
    public const string FullScreenKey = "FullScreen";
    public const string WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight", WindowXKey = "WindowX", WindowYKey = "WindowY";
    public const string ReviewClosedAtLevelKey = "ReviewClosedAtLevel";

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

    /// <summary>The level at which the rating window was closed unrated; 0 when it never was.</summary>
    public static int ReviewClosedAtLevel
    {
        get => int.TryParse(Read(ReviewClosedAtLevelKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) ? level : 0;
        set => Write(ReviewClosedAtLevelKey, value.ToString(CultureInfo.InvariantCulture));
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

    /// <summary>Far beyond a real settings file; only this much of a larger one is read.</summary>
    internal const int MaxFileBytes = 64 * 1024;

    /// <summary>Lines read at most; the settings are a handful, so a file of more is not ours past this point.</summary>
    internal const int MaxLines = 256;

    /// <summary>A line longer than this, or one that is not text, is no setting of ours.</summary>
    private const int MaxLineLength = 1024;

    /// <summary>
    /// The key=value lines of the file: at most <see cref="MaxLines"/> of its first <see cref="MaxFileBytes"/> bytes
    /// (a line cut by the bound is dropped), so a huge or endless file costs neither memory nor start-up time.
    /// Never throws: a file that cannot be read is no settings.
    /// </summary>
    private static List<(string Key, string Value)> Entries(string path)
    {
        var list = new List<(string, string)>();
        string text;
        try
        {
            // An empty file holds no settings, and anything but a regular file (a pipe would block the read) none we read.
            if (!DataFiles.IsRegularWithContent(path)) return list;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[MaxFileBytes + 1];
            int length = 0, read;
            while (length < buffer.Length && (read = file.Read(buffer, length, buffer.Length - length)) > 0) length += read;
            if (length > MaxFileBytes)
            {
                int lastBreak = Array.LastIndexOf(buffer, (byte)'\n', MaxFileBytes - 1);
                length = lastBreak < 0 ? 0 : lastBreak + 1;
            }
            text = new UTF8Encoding(false, false).GetString(buffer, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            DebugLog.Write("Settings file not readable (" + TextLine.Of(e.Message) + "); using the defaults");
            return list;
        }
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            if (++lines > MaxLines) break;
            if (line.Length > MaxLineLength || line.Contains('\uFFFD', StringComparison.Ordinal) || line.Contains('\0', StringComparison.Ordinal)) continue;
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
        foreach (var (key, _) in pairs) entries.RemoveAll(e => e.Key == key);
        try
        {
            // The settings being written always fit: what came before them is kept only while the file stays within the read bounds.
            var written = new StringBuilder();
            foreach (var (key, value) in pairs) written.Append(CultureInfo.InvariantCulture, $"{key}={value}\n");
            int size = Encoding.UTF8.GetByteCount(written.ToString());
            var text = new StringBuilder();
            foreach (var (k, v) in entries.Take(Math.Max(0, MaxLines - pairs.Count)))
            {
                string line = string.Create(CultureInfo.InvariantCulture, $"{k}={v}\n");
                size += Encoding.UTF8.GetByteCount(line);
                if (size > MaxFileBytes) break;
                text.Append(line);
            }
            text.Append(written);
            DataFiles.WriteReplacing(path, new UTF8Encoding(false).GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Write("Settings file not written (" + TextLine.Of(e.Message) + ")");
        }
    }
}
