using System.Globalization;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Persistence;

/// <summary>
/// A fresh process as far as the store is concerned: an empty data folder, an uninitialised store,
/// a known culture and the log lines written meanwhile.
/// </summary>
internal sealed class StoreScope : IDisposable
{
    private readonly CultureInfo previousCulture;
    private readonly bool previousEcho;

    public StoreScope(string culture = "en-US")
    {
        Folder = TestFolders.New("store");
        Directory.CreateDirectory(Folder);
        previousCulture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Device = new DeviceInfo { PersistentDataPath = Folder, NetworkReachableOverride = false };
        Engine = new Engine(new SceneRegistry(), Device);
        NewProcess();
        previousEcho = DebugLog.EchoToConsole;
        DebugLog.EchoToConsole = false;
        DebugLog.ClearRecent();
    }

    /// <summary>The engine whose device names the data folder; scenes can be run on a host built from <see cref="Device"/>.</summary>
    public Engine Engine { get; }

    public DeviceInfo Device { get; }

    public string Folder { get; }

    public string SavePath => Path.Combine(Folder, "Profile.bin");

    /// <summary>Lines written to the debug log since the scope began.</summary>
    public IReadOnlyList<string> Log => Engine.Own(DebugLog.Recent);

    /// <summary>Forget the in-memory store, as a restart of the game would.</summary>
    public static void NewProcess()
    {
        StaticState.ResetAll();
    }

    public string[] FilesInFolder() =>
        Directory.GetFileSystemEntries(Folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        NewProcess();
        DebugLog.ClearRecent();
        DebugLog.EchoToConsole = previousEcho;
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
