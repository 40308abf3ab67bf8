using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// A named recipe that builds a fresh object tree. The recipe receives the new root object
/// (already named, placed and parented) and adds children, components and values to it.
/// </summary>
public sealed class Template(string name, Action<GameObject> recipe)
{
    public string Name { get; } = name;

    /// <summary>Local scale given to every root this template builds (pools reset shrunk objects to it).</summary>
    public Vector3 LocalScale { get; init; } = Vector3.One;

    internal GameObject Build(Transform? parent)
    {
        var root = new GameObject(Name, parent);
        recipe(root);
        root.Transform.LocalScale = LocalScale;
        return root;
    }

    public override string ToString() => $"Template {Name}";
}
