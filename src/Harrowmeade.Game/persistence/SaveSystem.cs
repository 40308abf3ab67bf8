using System.Globalization;
using System.Numerics;
using System.Text;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The game's one persistent store: named values kept as scrambled texts in memory and written as a whole
/// to one file by <see cref="SaveToDisk"/>. Setting a value never touches the disk.
/// </summary>
public static class SaveSystem
{
    public static string? file;
    public static bool loaded;
    public static DataState? data;

    // The store lasts as long as the process; a fresh start of the program (a test that plays one) begins without it.
    static SaveSystem() => StaticState.RegisterProcessState(Forget);

    private static void Forget()
    {
        file = null;
        loaded = false;
        data = null;
        reportedMissingStore = false;
        heldStore = null;
    }

    /// <summary>Any fixed non-zero byte; only the low 8 bits of each code unit are touched.</summary>
    private const char CryptKey = (char)0x4B;

    private const char PartSeparator = '|';

    public static void Initialize(string fileName)
    {
        if (loaded)
        {
            return;
        }
        file = fileName;
        string path = GetPath();
        if (File.Exists(path) || File.Exists(SerializatorBinary.BackupPath(path)) || File.Exists(DataFiles.TemporaryPath(path)))
        {
            Load();
        }
        else
        {
            data = new DataState();
        }
        loaded = true;
    }

    public static string GetPath() => Application.PersistentDataPath + "/" + file;

    /// <summary>The profile's progress, which the game itself only ever raises (but for coins spent on upgrades).</summary>
    internal const string LevelKey = "LevelNumber", CoinsKey = "CoinsPlayerNumber";

    /// <summary>The upgrades coins buy: a file with fewer coins than the backup but a higher upgrade shows a purchase.</summary>
    internal static readonly string[] UpgradeKeys = ["ReducedCaptureTimeNumber", "ReducedSpawnBallsTimeNumber", "BallSpeedIncreaseNumber"];

    /// <summary>
    /// Reads the file into the store. A file we cannot use, or one that no longer matches the digest the game kept of
    /// it, is moved aside rather than overwritten later, so whatever the player had is still on the disk, and the
    /// backup (the previous sound save) is loaded in its place; without one the game goes on with an empty store.
    /// A file whose only faults are damaged texts is still used when there is no backup: just those values read as
    /// text that does not parse. A file with no digest (from elsewhere, or an older build) is used as it is, unless
    /// it holds less progress than the backup, which the game's own saves never do.
    /// </summary>
    public static void Load()
    {
        string path = GetPath();
        string backup = SerializatorBinary.BackupPath(path);
        string? digest = DataFiles.ReadDigest(path);
        if (digest is not null && LoadInterruptedSave(path, digest))
        {
            return;
        }
        if (!File.Exists(path))
        {
            // Only a backup: the game stopped between keeping the old save and putting the new one in place.
            if (TryRead(backup, repair: false, out DataState? kept, out _, out _))
            {
                data = kept;
                DebugLog.Write("[SaveGame] --> No save file; loading the backup: " + backup);
            }
            else
            {
                data = new DataState();
                DebugLog.Write("[SaveGame] --> No save file and an unreadable backup " + backup + "; starting with an empty store");
            }
            return;
        }

        bool sound = TryRead(path, repair: true, out DataState? state, out string? problem, out int repairedTexts);
        bool matches = digest is null || SerializatorBinary.Matches(path, digest);
        bool hasBackup = TryRead(backup, repair: false, out DataState? previous, out _, out _);
        if (sound && repairedTexts == 0 && matches)
        {
            string? loss = digest is null && hasBackup ? LossAgainst(state!, previous!) : null;
            if (loss is null)
            {
                data = state;
                DebugLog.Write("[SaveGame] --> Loading the save file: " + path);
                return;
            }
            problem = loss;
            sound = false;
        }
        else if (sound && !hasBackup)
        {
            data = state;
            DebugLog.Write("[SaveGame] --> Loading the save file: " + path);
            DebugLog.Write("[SaveGame] --> " + (repairedTexts > 0
                ? repairedTexts + " damaged text(s) in the save file read as values that do not parse"
                : "The save file does not match its digest and there is no backup; using it as it reads"));
            return;
        }
        else if (sound)
        {
            problem = repairedTexts > 0 ? repairedTexts + " damaged text(s)" : "it does not match its digest";
        }
        data = hasBackup ? previous : new DataState();
        DebugLog.Write("[SaveGame] --> Unreadable save file " + path + " (" + TextLine.Of(problem) + "); "
            + DataFiles.MoveAside(path) + (hasBackup ? "; loading the backup " + backup : "; starting with an empty store"));
    }

    /// <summary>
    /// A save that stopped after its digest was written but before its rename left its complete file as the temporary
    /// one: that is the newest save. It is put in place and loaded; false when there is no such file.
    /// </summary>
    private static bool LoadInterruptedSave(string path, string digest)
    {
        string temporary = DataFiles.TemporaryPath(path);
        if (SerializatorBinary.Matches(path, digest) || !SerializatorBinary.Matches(temporary, digest)
            || !TryRead(temporary, repair: false, out DataState? state, out _, out _))
        {
            return false;
        }
        data = state;
        string finished;
        try
        {
            File.Move(temporary, path, overwrite: true);
            finished = "; it is now the save file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            finished = "; it could not be renamed (" + TextLine.Of(e.Message) + ")";
        }
        DebugLog.Write("[SaveGame] --> The last save stopped before its rename; loading its complete file " + temporary + finished);
        return true;
    }

    /// <summary>Why the file's progress cannot be the game's own against the backup's, or null when it can.</summary>
    private static string? LossAgainst(DataState file, DataState backup)
    {
        long level = ProgressIn(file, LevelKey), backupLevel = ProgressIn(backup, LevelKey);
        if (level < backupLevel)
        {
            return "its level " + level + " is below the backup's " + backupLevel;
        }
        long coins = ProgressIn(file, CoinsKey), backupCoins = ProgressIn(backup, CoinsKey);
        bool bought = UpgradeKeys.Any(k => ProgressIn(file, k) > ProgressIn(backup, k));
        if (coins < backupCoins && !bought)
        {
            return "its coins " + coins + " are below the backup's " + backupCoins + " with no upgrade bought";
        }
        return null;
    }

    /// <summary>A whole-number value of the state; a missing or unreadable one counts as none at all.</summary>
    private static long ProgressIn(DataState state, string key)
    {
        foreach (SaveData record in state.items)
        {
            if (KeyEquals(record.Key, key))
            {
                return int.TryParse(Crypt(record.Value), NumberStyles.Integer, CultureInfo.CurrentCulture, out int value) ? value : -1;
            }
        }
        return -1;
    }

    private static bool TryRead(string path, bool repair, out DataState? state, out string? problem, out int repairedTexts)
    {
        repairedTexts = 0;
        try
        {
            state = SerializatorBinary.LoadBinary(path, repair, out repairedTexts);
            problem = state is null ? "it holds no store" : null;
        }
        catch (Exception e)
        {
            state = null;
            problem = e.GetType().Name + ": " + e.Message;
        }
        return state is not null;
    }

    public static void ReplaceItem(string name, string item)
    {
        if (!HasStore())
        {
            return;
        }
        string value = Crypt(item);
        foreach (SaveData record in data!.items)
        {
            if (KeyEquals(record.Key, name))
            {
                record.Value = value;
                return;
            }
        }
        data.AddItem(new SaveData(name, value));
    }

    public static string Crypt(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var result = new StringBuilder(text.Length);
        foreach (char unit in text)
        {
            result.Append((char)(unit ^ CryptKey));
        }
        return result.ToString();
    }

    public static bool HasKey(string? name)
    {
        if (string.IsNullOrEmpty(name) || data is null)
        {
            return false;
        }
        foreach (SaveData record in data.items)
        {
            if (KeyEquals(record.Key, name))
            {
                return true;
            }
        }
        return false;
    }

    public static void SetInt(string? name, int value)
    {
        if (!string.IsNullOrEmpty(name))
        {
            ReplaceItem(name, value.ToString(CultureInfo.CurrentCulture));
        }
    }

    public static void SetFloat(string? name, float value)
    {
        if (!string.IsNullOrEmpty(name))
        {
            ReplaceItem(name, FloatText(value));
        }
    }

    public static void SetBool(string? name, bool value)
    {
        if (!string.IsNullOrEmpty(name))
        {
            ReplaceItem(name, value ? "1" : "0");
        }
    }

    public static void SetString(string? name, string value)
    {
        if (!string.IsNullOrEmpty(name))
        {
            ReplaceItem(name, value);
        }
    }

    public static void SetVector2(string? name, Vector2 value)
    {
        if (!string.IsNullOrEmpty(name))
        {
            ReplaceItem(name, FloatText(value.X) + PartSeparator + FloatText(value.Y));
        }
    }

    public static void SetVector3(string? name, Vector3 value)
    {
        if (!string.IsNullOrEmpty(name))
        {
            ReplaceItem(name, FloatText(value.X) + PartSeparator + FloatText(value.Y) + PartSeparator + FloatText(value.Z));
        }
    }

    public static void SetColor(string? name, Color value)
    {
        if (!string.IsNullOrEmpty(name))
        {
            ReplaceItem(name, FloatText(value.R) + PartSeparator + FloatText(value.G) + PartSeparator
                + FloatText(value.B) + PartSeparator + FloatText(value.A));
        }
    }

    public static int GetInt(string? name) => GetInt(name, 0);

    public static int GetInt(string? name, int defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iInt(name, defaultValue);

    public static float GetFloat(string? name) => GetFloat(name, 0f);

    public static float GetFloat(string? name, float defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iFloat(name, defaultValue);

    public static bool GetBool(string? name) => GetBool(name, false);

    public static bool GetBool(string? name, bool defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iBool(name, defaultValue);

    public static string GetString(string? name) => GetString(name, "");

    public static string GetString(string? name, string defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iString(name, defaultValue);

    public static Vector2 GetVector2(string? name) => GetVector2(name, Vector2.Zero);

    public static Vector2 GetVector2(string? name, Vector2 defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iVector2(name, defaultValue);

    public static Vector3 GetVector3(string? name) => GetVector3(name, Vector3.Zero);

    public static Vector3 GetVector3(string? name, Vector3 defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iVector3(name, defaultValue);

    public static Color GetColor(string? name) => GetColor(name, Color.White);

    public static Color GetColor(string? name, Color defaultValue) =>
        string.IsNullOrEmpty(name) ? defaultValue : iColor(name, defaultValue);

    public static int iInt(string name, int defaultValue) =>
        Find(name) is string text ? intParse(text) : defaultValue;

    public static float iFloat(string name, float defaultValue) =>
        Find(name) is string text ? floatParse(text) : defaultValue;

    public static bool iBool(string name, bool defaultValue) =>
        Find(name) is string text ? text == "1" : defaultValue;

    public static string iString(string name, string defaultValue) =>
        Find(name) ?? defaultValue;

    public static Vector2 iVector2(string name, Vector2 defaultValue) =>
        Parts(name, 2) is float[] p ? new Vector2(p[0], p[1]) : defaultValue;

    public static Vector3 iVector3(string name, Vector3 defaultValue) =>
        Parts(name, 3) is float[] p ? new Vector3(p[0], p[1], p[2]) : defaultValue;

    public static Color iColor(string name, Color defaultValue) =>
        Parts(name, 4) is float[] p ? new Color(p[0], p[1], p[2], p[3]) : defaultValue;

    /// <summary>
    /// Writes the whole store. An empty store writes nothing, so it can never replace a real profile.
    /// A failed write is logged and leaves the previous file as it was.
    /// </summary>
    public static void SaveToDisk()
    {
        if (data is null || data.items.Count == 0 || heldStore is not null)
        {
            return;
        }
        string path = GetPath();
        try
        {
            SerializatorBinary.SaveBinary(data, path);
        }
        catch (Exception e)
        {
            DebugLog.Write("[SaveGame] --> Could not write the save file " + path + " ("
                + TextLine.Of(e.GetType().Name + ": " + e.Message) + "); the previous file is kept");
            return;
        }
        DebugLog.Write("[SaveGame] --> Save game data: " + path);
    }

    // The store as it was when a replay began to play; while it is kept, nothing is written to the disk.
    private static List<SaveData>? heldStore;

    /// <summary>
    /// A replay is about to play: the store is copied aside and writes to the disk stop, so whatever the watched
    /// match does to the profile (coins, a won level) stays in memory and goes with <see cref="ReleaseFromPlayback"/>.
    /// </summary>
    public static void HoldForPlayback()
    {
        if (heldStore is not null)
        {
            return;
        }
        data ??= new DataState();
        heldStore = data.items.Select(static i => new SaveData(i.Key, i.Value)).ToList();
    }

    /// <summary>The playback is over: the store is again exactly what it was before, and saves reach the disk.</summary>
    public static void ReleaseFromPlayback()
    {
        if (heldStore is null)
        {
            return;
        }
        data = new DataState();
        data.items.AddRange(heldStore);
        heldStore = null;
    }

    public static bool IsHeldForPlayback => heldStore is not null;

    public static int intParse(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value) ? value : 0;

    /// <summary>
    /// Floats are written in the current culture, but the same save may be read under another (the player changes the
    /// system language, or copies the file): "0,025" written under Russian would read as 25 under English. The writer
    /// never groups digits, so a text with at most one ',' or '.' is that decimal number under any culture; anything
    /// else is read by the current culture's rules.
    /// </summary>
    public static float floatParse(string text)
    {
        if (TryParsePlainDecimal(text, out float plain)) return plain;
        return float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float value)
            ? value
            : 0f;
    }

    private static bool TryParsePlainDecimal(string text, out float value)
    {
        value = 0f;
        int separators = 0;
        foreach (char c in text)
            if (c is ',' or '.') separators++;
        if (separators > 1) return false;
        string negative = CultureInfo.CurrentCulture.NumberFormat.NegativeSign;
        var plain = text.Replace(',', '.').Replace('\u2212', '-');
        if (negative.Length > 0 && negative != "-") plain = plain.Replace(negative, "-");
        return float.TryParse(plain, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>General format with at most 7 significant digits, in the device's current culture.</summary>
    internal static string FloatText(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>The unscrambled text under the key, or null when there is no such record.</summary>
    private static string? Find(string name)
    {
        if (!HasStore())
        {
            return null;
        }
        foreach (SaveData record in data!.items)
        {
            if (KeyEquals(record.Key, name))
            {
                return Crypt(record.Value);
            }
        }
        return null;
    }

    private static float[]? Parts(string name, int count)
    {
        if (Find(name) is not string text)
        {
            return null;
        }
        string[] parts = text.Split(PartSeparator);
        if (parts.Length != count)
        {
            return null;
        }
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = floatParse(parts[i]);
        }
        return values;
    }

    /// <summary>Keys match case-sensitively under the current locale; the keys in use are plain ASCII, for which that is exact equality.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA1309", Justification = "The store's keys have always matched under the current locale.")]
    private static bool KeyEquals(string? key, string name) =>
        string.Equals(key, name, StringComparison.CurrentCulture);

    /// <summary>Using the store before it is set up is a scene-setup mistake; say so once and carry on.</summary>
    private static bool HasStore()
    {
        if (data is not null)
        {
            return true;
        }
        if (!reportedMissingStore)
        {
            reportedMissingStore = true;
            DebugLog.Write("[SaveGame] --> The store is used before Initialize; the value is not kept");
        }
        return false;
    }

    internal static bool reportedMissingStore;
}
