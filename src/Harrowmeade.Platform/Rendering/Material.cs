namespace Harrowmeade.Platform;

public enum Shading
{
    /// <summary>Ambient plus one directional light: platforms, bases, balls, coins.</summary>
    Lit,
    /// <summary>Flat colour: cursors, markers, effects.</summary>
    Unlit,
}

/// <summary>A colour with a shading style. Materials are shared: renderers refer to them.</summary>
public sealed class Material(string name, Color color, Shading shading = Shading.Lit)
{
    public string Name { get; } = name;
    public Color Color { get; set; } = color;
    public Shading Shading { get; set; } = shading;

    public override string ToString() => Name;
}
