using System.Globalization;
using Harrowmeade.Game.Persistence;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Persistence;

/// <summary>
/// A fresh process as far as the store is concerned: an empty data folder, an uninitialised store,
/// a known culture and the log lines written meanwhile.
/// </summary>
internal sealed class StoreScope : IDisposable
{
    private readonly string previousDataPath;
    private readonly CultureInfo previousCulture;

    public StoreScope(string culture = "en-US")
    {
        Folder = Path.Combine(Path.GetTempPath(), "harrowmeade-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        previousDataPath = Application.PersistentDataPath;
        previousCulture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Application.PersistentDataPath = Folder;
        NewProcess();
        DebugLog.Written += Log.Add;
    }

    public string Folder { get; }

    public string SavePath => Path.Combine(Folder, "Profile.bin");

    public List<string> Log { get; } = new();

    /// <summary>Forget the in-memory store, as a restart of the game would.</summary>
    public static void NewProcess()
    {
        SaveSystem.file = null;
        SaveSystem.loaded = false;
        SaveSystem.data = null;
        SaveSystem.reportedMissingStore = false;
        SaveSystemSetup.instance = null;
        SaveInfo.instance = null;
    }

    public string[] FilesInFolder() =>
        Directory.GetFileSystemEntries(Folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        DebugLog.Written -= Log.Add;
        NewProcess();
        Application.PersistentDataPath = previousDataPath;
        CultureInfo.CurrentCulture = previousCulture;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
