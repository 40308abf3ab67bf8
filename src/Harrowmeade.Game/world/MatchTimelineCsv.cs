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

    /// <summary>Writes the file whole (through a temporary file beside it); a failure is logged and play goes on.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<MatchSample> rows)
    {
        string temp = path + ".tmp";
        try
        {
            using (var writer = new StreamWriter(temp, append: false, new UTF8Encoding(false)))
                Write(writer, rows);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            DebugLog.Write("Could not write the match statistics to " + path + ": " + e.Message);
            if (File.Exists(temp)) TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
