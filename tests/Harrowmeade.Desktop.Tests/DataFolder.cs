using Harrowmeade.Game;
using Harrowmeade.Platform;

namespace Harrowmeade.Desktop.Tests;

/// <summary>The game's files in a data folder, read and prepared with the game's own code, as a run of the game would.</summary>
internal static class DataFolder
{
    /// <summary>Opens the profile in the data folder with the game's own store; what <paramref name="use"/> changes is saved only if it saves.</summary>
    public static void WithProfile(string data, Action<SaveInfo> use)
    {
        ForgetStore();
        var device = new DeviceInfo { PersistentDataPath = data, NetworkReachableOverride = false };
        var host = new HeadlessHost(new SceneRegistry().Add(0, "Profile", () => ProfileSetup.Build()), device);
        try
        {
            host.Load(0);
            use(SaveInfo.instance!);
        }
        finally
        {
            host.Engine.Dispose();
            ForgetStore();
        }
    }

    /// <summary>
    /// Where the widgets of a scene stand in a window of the given size, laid out headless on a copy of the data
    /// folder (so nothing the layout run saves reaches the real one). <paramref name="prepare"/> may open a window first.
    /// </summary>
    public static Dictionary<string, RectF> Layout(string data, int scene, int width, int height, IEnumerable<string> names, Action<HeadlessHost>? prepare = null)
    {
        var copy = TestFolders.New("layout");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(data)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        ForgetStore();
        var device = new DeviceInfo { PersistentDataPath = copy, NetworkReachableOverride = false, ScreenWidth = width, ScreenHeight = height };
        var host = new HeadlessHost(GameEntry.CreateScenes(), device, seed: 1);
        try
        {
            host.Load(scene);
            host.RunFrames(3);
            prepare?.Invoke(host);
            host.Engine.Widgets.Layout();
            var wanted = names.ToHashSet(StringComparer.Ordinal);
            var found = new Dictionary<string, RectF>();
            foreach (var o in host.Engine.Objects)
                if (wanted.Contains(o.Name) && o.ActiveInHierarchy && o.GetComponent<Harrowmeade.Platform.Widgets.Widget>() is { } widget)
                    found[o.Name] = widget.ScreenRect;
            return found;
        }
        finally
        {
            host.Engine.Dispose();
            ForgetStore();
        }
    }

    // A fresh start of the game as far as its statics go: the store's memory and every published instance.
    private static void ForgetStore() => StaticState.ResetAll();
}
