namespace Harrowmeade.Platform;

/// <summary>Game-code view of scene loading.</summary>
public static class SceneLoader
{
    /// <summary>Loads the scene at the end of the current frame.</summary>
    public static void Load(int index) => Engine.Current.RequestLoad(index);

    /// <summary>The scene in play is about to be replaced: what it changes from now on is lost with it.</summary>
    public static bool IsLoadPending => Engine.Current.IsLoadPending;

    public static int ActiveIndex => Engine.Current.ActiveSceneIndex;
}
