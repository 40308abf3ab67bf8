using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>A sprite in the world: a quad of <see cref="Size"/> world units (times the object's scale), facing the camera or lying flat.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>True: always faces the camera; false: lies in the object's x-z plane.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>Where the quad's anchor sits on it: (0,0.5) grows the quad to the right from the object (progress bars).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}
