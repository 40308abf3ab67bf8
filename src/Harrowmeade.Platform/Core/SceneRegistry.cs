namespace Harrowmeade.Platform;

/// <summary>Scene builders by index. A builder creates the scene's objects; the engine then runs creation and start steps.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string Name, Action Build)> scenes = new();

    public SceneRegistry Add(int index, string name, Action build)
    {
        scenes[index] = (name, build);
        return this;
    }

    public bool Contains(int index) => scenes.ContainsKey(index);

    internal Action Get(int index) =>
        scenes.TryGetValue(index, out var s) ? s.Build : throw new ArgumentOutOfRangeException(nameof(index), $"No scene with index {index}.");
}
