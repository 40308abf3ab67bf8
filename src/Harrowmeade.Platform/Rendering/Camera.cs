using System.Numerics;

namespace Harrowmeade.Platform;

public enum Projection { Perspective, Orthographic }

/// <summary>A rectangle; for viewports in 0..1 of the screen with the origin at the top-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public float Right => X + Width;
    public float Bottom => Y + Height;
}

/// <summary>
/// Looks along its object's forward axis. Drawing and picking both use <see cref="ViewMatrix"/> and
/// <see cref="ProjectionMatrix"/>, so what the player clicks is what the ray hits.
/// </summary>
public sealed class Camera : Component
{
    public Projection Projection { get; set; } = Projection.Perspective;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 10f;

    public float NearPlane { get; set; } = 0.3f;
    public float FarPlane { get; set; } = 1000f;
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// When set, places the camera on screen in pixels for a given screen size, in place of <see cref="Viewport"/>:
    /// for views that must keep their shape whatever the window's (a square map in a wide or a tall window).
    /// </summary>
    public Func<int, int, RectF>? PixelViewport { get; set; }

    /// <summary>Cameras are drawn in increasing depth; a later one draws over an earlier one in its viewport.</summary>
    public int Depth { get; set; }

    public Color Background { get; set; } = new(0.1f, 0.12f, 0.16f);
    public bool Enabled { get; set; } = true;

    /// <summary>Drawn into an offscreen picture shown in its viewport, with a frame (the minimap).</summary>
    public bool Framed { get; set; }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) => Projection == Projection.Perspective
        ? Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, aspect, NearPlane, FarPlane)
        : Matrix4x4.CreateOrthographicLeftHanded(2 * OrthographicSize * aspect, 2 * OrthographicSize, NearPlane, FarPlane);

    /// <summary>The viewport in screen pixels; drawing and picking both go through here.</summary>
    public RectF PixelRect(int screenWidth, int screenHeight) =>
        PixelViewport?.Invoke(screenWidth, screenHeight)
        ?? new(Viewport.X * screenWidth, Viewport.Y * screenHeight, Viewport.Width * screenWidth, Viewport.Height * screenHeight);

    public RectF PixelRect() => PixelRect(Screen.Width, Screen.Height);

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Screen.Width, Screen.Height);

    /// <summary>The ray from the camera through a screen point (pixels from the top-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        var px = PixelRect(screenWidth, screenHeight);
        float aspect = px.Height > 0 ? px.Width / px.Height : 1;
        float nx = px.Width > 0 ? (screenPoint.X - px.X) / px.Width * 2 - 1 : 0;
        float ny = px.Height > 0 ? 1 - (screenPoint.Y - px.Y) / px.Height * 2 : 0;
        var t = Transform;
        if (Projection == Projection.Orthographic)
        {
            var origin = t.Position + t.Right * (nx * OrthographicSize * aspect) + t.Up * (ny * OrthographicSize);
            return new Ray(origin, t.Forward);
        }
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = t.Forward + t.Right * (nx * tan * aspect) + t.Up * (ny * tan);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    /// <summary>Screen pixel of a world point and its distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var px = PixelRect(screenWidth, screenHeight);
        float aspect = px.Height > 0 ? px.Width / px.Height : 1;
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(aspect));
        float w = Projection == Projection.Perspective ? clip.W : 1;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        float nx = clip.X / w, ny = clip.Y / w;
        var viewPos = Vector3.Transform(world, ViewMatrix);
        return new Vector3(px.X + (nx + 1) * 0.5f * px.Width, px.Y + (1 - ny) * 0.5f * px.Height, viewPos.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Width, Screen.Height);

    internal override void EngineAttached() => Engine.Current.Renderers.Add(this);
    internal override void EngineRemoved() => Engine.Current.Renderers.NoteRemoved();
}
