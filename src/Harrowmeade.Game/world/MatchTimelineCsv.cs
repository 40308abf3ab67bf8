using System.Globalization;
using System.Text;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// A match's timeline as CSV: a header row, then one row per recorded moment with the match time, the bases and
/// the balls in play of every faction, the player's army and the player's captures, kills and coins.
/// Numbers are written in the invariant culture, so any tool reads them the same on any machine.
/// </summary>
public static class MatchTimelineCsv
{
    public static string Header()
    {
        var sb = new StringBuilder("seconds");
        foreach (var f in MatchRecorder.ColumnOrder) sb.Append(",bases_").Append(f.ToString().ToLowerInvariant());
        foreach (var f in MatchRecorder.ColumnOrder) sb.Append(",balls_").Append(f.ToString().ToLowerInvariant());
        sb.Append(",player_army,captures,kills,coins");
        return sb.ToString();
    }

    public static void Write(TextWriter writer, ReadOnlySpan<MatchSample> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        writer.Write(Header());
        writer.Write('\n');
        foreach (ref readonly var row in rows)
        {
            writer.Write(row.Seconds.ToString("0.###", inv));
            foreach (var f in MatchRecorder.ColumnOrder) { writer.Write(','); writer.Write(row.Bases[FactionCounts.Slot(f)].ToString(inv)); }
            foreach (var f in MatchRecorder.ColumnOrder) { writer.Write(','); writer.Write(row.Balls[FactionCounts.Slot(f)].ToString(inv)); }
            writer.Write(','); writer.Write(row.PlayerArmy.ToString(inv));
            writer.Write(','); writer.Write(row.Captures.ToString(inv));
            writer.Write(','); writer.Write(row.Kills.ToString(inv));
            writer.Write(','); writer.Write(row.Coins.ToString(inv));
            writer.Write('\n');
        }
    }

    /// <summary>
    /// Writes the file whole (through a temporary file beside it); a failure is logged and play goes on. A path that
    /// holds something other than a regular file (a named pipe, a device, a folder, a link) is refused: the timeline
    /// must not replace it with a file, nor write into it.
    /// </summary>
    public static bool TryWrite(string path, ReadOnlySpan<MatchSample> rows)
    {
        try
        {
            if (SafeFile.NotRegularFile(path) is string kind)
            {
                DebugLog.Write("Could not write the match statistics to " + path + ": it is " + kind + ", not a regular file");
                return false;
            }
            // The folder is the caller's to make; a mistyped one must fail, not appear.
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } folder && !Directory.Exists(folder))
            {
                throw new DirectoryNotFoundException("Could not find a part of the path '" + path + "'.");
            }
            var text = new StringWriter(CultureInfo.InvariantCulture);
            Write(text, rows);
            DataFiles.WriteReplacing(path, new UTF8Encoding(false).GetBytes(text.ToString()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            DebugLog.Write("Could not write the match statistics to " + path + ": " + TextLine.Of(e.Message));
            return false;
        }
    }
}
