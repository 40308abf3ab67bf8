namespace Harrowmeade.Platform;

/// <summary>A text label in the world, drawn facing the camera (army counts).</summary>
public sealed class WorldText : Renderer
{
    public string Text { get; set; } = string.Empty;
    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in world units, before the object's scale.</summary>
    public float Size { get; set; } = 1f;
}
