using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Sets up the save store once per process, before any profile reads it, and writes it when the
/// application quits. Its object outlives scene loads.
/// </summary>
[ExecutionOrder(-1000)]
public class SaveSystemSetup : Component, IOnCreate, IOnQuit
{
    /// <summary>The setup object that is kept across scene loads.</summary>
    public static SaveSystemSetup? instance;

    public const string DefaultFileName = "Profile.bin";

    public string fileName = DefaultFileName;

    public void OnCreate()
    {
        SaveSystem.Initialize(fileName);
        // Each scene carries its own setup object; keeping every one of them would pile up a new one per
        // visit to that scene, so only the first is kept and later ones end with their scene.
        if (instance is null)
        {
            instance = StaticState.Publish(this, static () => instance = null);
            GameObject.KeepAcrossLoads(GameObject);
        }
    }

    public void OnQuit()
    {
        SaveSystem.SaveToDisk();
    }
}
