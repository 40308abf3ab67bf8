using System.Globalization;
using System.Text;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// How the game is shown, kept apart from the profile: its own small text file ("Settings.ini", one key=value a line)
/// in the data folder, so the profile's save file holds exactly its own records. A missing or unreadable file means
/// every setting is off; a write goes through a temporary file and a rename, so a crash never leaves half a file behind.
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
    private static List<(string Key, string Value)> Entries()
    {
        var list = new List<(string, string)>();
        string text;
        try
        {
            var path = PathOf();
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
            DebugLog.Write("Settings file not readable (" + DataFiles.OneLine(e.Message) + "); using the defaults");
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

    private static void Write(string key, string value)
    {
        var entries = Entries();
        entries.RemoveAll(e => e.Key == key);
        entries.Add((key, value));
        var path = PathOf();
        try
        {
            // The setting being written always fits: what came before it is kept only while the file stays within the read bounds.
            var text = new StringBuilder();
            string last = string.Create(CultureInfo.InvariantCulture, $"{key}={value}\n");
            int size = Encoding.UTF8.GetByteCount(last);
            foreach (var (k, v) in entries.Take(Math.Min(entries.Count - 1, MaxLines - 1)))
            {
                string line = string.Create(CultureInfo.InvariantCulture, $"{k}={v}\n");
                size += Encoding.UTF8.GetByteCount(line);
                if (size > MaxFileBytes) break;
                text.Append(line);
            }
            text.Append(last);
            DataFiles.WriteReplacing(path, new UTF8Encoding(false).GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Write("Settings file not written (" + DataFiles.OneLine(e.Message) + ")");
        }
    }
}
