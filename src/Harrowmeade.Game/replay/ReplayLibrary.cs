using System.Globalization;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The <c>Replays</c> folder of the data folder: how a new replay is named, and which ones are kept: the newest
/// <see cref="NewestKept"/> and every replay of a best match on the records screen.
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "Replays";
    public const int NewestKept = 50;

    public static string Folder(string dataFolder) => System.IO.Path.Combine(dataFolder, FolderName);

    public static string DefaultFolder => Folder(Application.PersistentDataPath);

    /// <summary>A name no file in the folder has yet: the start time and the level, e.g. 20261231-235901-level3.hmreplay.</summary>
    public static string NewName(string folder, DateTime utc, int level)
    {
        string stem = utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-level" + level.ToString(CultureInfo.InvariantCulture);
        string name = stem + ReplayFile.Extension;
        for (int n = 2; File.Exists(System.IO.Path.Combine(folder, name)); n++)
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension;
        return name;
    }

    /// <summary>The replays in the folder, newest first (names begin with the time, so name order is time order).</summary>
    public static List<string> List(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        try
        {
            var names = Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension).Select(System.IO.Path.GetFileName).OfType<string>().ToList();
            names.Sort(static (a, b) => string.CompareOrdinal(b, a));
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Removes the replays beyond the newest ones that no best match refers to; a file that will not go stays.</summary>
    public static void Prune(string folder, IEnumerable<string?> protectedNames)
    {
        var keep = new HashSet<string>(protectedNames.OfType<string>(), StringComparer.Ordinal);
        var names = List(folder);
        for (int i = NewestKept; i < names.Count; i++)
        {
            if (keep.Contains(names[i])) continue;
            try { File.Delete(System.IO.Path.Combine(folder, names[i])); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Write("[Replay] --> Could not remove the old replay " + names[i] + " (" + TextLine.Of(e.Message) + ")");
            }
        }
    }

    /// <summary>
    /// A replay named by the records file, as a path in the folder; null for a name that is not a plain replay
    /// file name (the records file is outside input too: it must not point anywhere else).
    /// </summary>
    public static string? PathOf(string folder, string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || !name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)) return null;
        if (name.IndexOfAny(['/', '\\', ':']) >= 0 || name.StartsWith('.') || name.Contains("..", StringComparison.Ordinal)) return null;
        return System.IO.Path.Combine(folder, name);
    }
}
