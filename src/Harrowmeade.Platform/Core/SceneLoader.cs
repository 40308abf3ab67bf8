namespace Harrowmeade.Platform;

/// <summary>Game-code view of scene loading.</summary>
public static class SceneLoader
{
    /// <summary>Loads the scene at the end of the current frame.</summary>
    public static void Load(int index) => Engine.Current.RequestLoad(index);

    public static int ActiveIndex => Engine.Current.ActiveSceneIndex;
}
