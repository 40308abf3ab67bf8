using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// What the minimap shows on top of the mini camera's picture, drawn live every frame: the outline of the ground the
/// game camera sees, each base's faction symbol, and a pulsing frame around the player's bases under attack.
/// </summary>
public sealed class MiniMapMarks : Component, IOnCreate, IOnOverlay
{
    public static MiniMapMarks? instance;

    public Color OutlineColor = new(1f, 1f, 1f, 0.9f);
    public Color AlertColor = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>A symbol is this share of a platform's width on the minimap, but never smaller than MinSymbolPixels.</summary>
    public float SymbolShare = 0.42f;
    public float MinSymbolPixels = 9f;

    /// <summary>Pulses per second of the frame around an attacked base.</summary>
    public float PulseRate = 1.6f;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    private readonly Vector3[] corners = new Vector3[4];

    public void OnOverlay(Overlay overlay)
    {
        var mini = CameraControl.instance?.MiniCamera;
        var main = CameraControl.instance?.GameCamera;
        if (mini is null || mini.IsRemoved || !mini.Enabled || !mini.GameObject.ActiveInHierarchy) return;
        var rect = mini.PixelRect();
        if (rect.Width < 2 || rect.Height < 2) return;
        float line = MathF.Max(1.5f, Screen.Height / 360f);

        DrawSymbols(overlay, mini, rect);
        DrawAlerts(overlay, mini, rect, line);
        if (main is not null && !main.IsRemoved && ViewOnGround(main, Screen.Width, Screen.Height, corners))
        {
            for (int i = 0; i < 4; i++)
            {
                var a = mini.WorldToScreenPoint(corners[i]);
                var b = mini.WorldToScreenPoint(corners[(i + 1) % 4]);
                overlay.Line(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), line, OutlineColor, rect);
            }
        }
    }

    private void DrawSymbols(Overlay overlay, Camera mini, RectF rect)
    {
        var world = WorldController.instance;
        var palette = ColorsFraction.instance;
        if (world is null || palette is null) return;
        float size = MathF.Max(MinSymbolPixels, PlatformPixels(mini, rect) * SymbolShare);
        var bases = world.AllBaseCaptures;
        for (int i = 0; i < bases.Count; i++)
        {
            var b = bases[i];
            if (b.IsRemoved || !b.GameObject.ActiveInHierarchy) continue;
            var sprite = palette.GetImageFraction(b.BaseFraction);
            if (sprite is null) continue;
            var p = mini.WorldToScreenPoint(b.Transform.Position);
            FactionSymbols.DrawBadge(overlay, sprite, new Vector2(p.X, p.Y), size, rect);
        }
    }

    private void DrawAlerts(Overlay overlay, Camera mini, RectF rect, float line)
    {
        var alert = UnderAttackAlert.instance;
        if (alert is null || alert.IsRemoved || alert.Attacked.Count == 0) return;
        float cell = PlatformPixels(mini, rect);
        float pulse = 0.5f + 0.5f * MathF.Sin((float)Time.UnscaledTime * PulseRate * MathF.Tau);
        float half = cell * (0.42f + 0.12f * pulse);
        var color = AlertColor.WithAlpha(0.45f + 0.55f * pulse);
        foreach (var b in alert.Attacked)
        {
            var p = mini.WorldToScreenPoint(b.Transform.Position);
            var tl = new Vector2(p.X - half, p.Y - half);
            var br = new Vector2(p.X + half, p.Y + half);
            float w = line * 1.6f;
            overlay.Line(tl, new Vector2(br.X, tl.Y), w, color, rect);
            overlay.Line(new Vector2(br.X, tl.Y), br, w, color, rect);
            overlay.Line(br, new Vector2(tl.X, br.Y), w, color, rect);
            overlay.Line(new Vector2(tl.X, br.Y), tl, w, color, rect);
        }
    }

    /// <summary>Width of one platform on the minimap, in pixels.</summary>
    private static float PlatformPixels(Camera mini, RectF rect)
    {
        float platform = GenerateWorld.instance?.PlatformsSize ?? BattleTuning.PlatformsSize;
        return rect.Height / (2 * MathF.Max(mini.OrthographicSize, 1e-3f)) * platform;
    }

    /// <summary>
    /// Where the rays through the screen's four corners meet the ground (y = 0), in the order top-left, top-right,
    /// bottom-right, bottom-left. A corner above the horizon is taken at the camera's far plane's reach instead.
    /// </summary>
    public static bool ViewOnGround(Camera camera, int screenWidth, int screenHeight, Vector3[] into)
    {
        if (screenWidth < 1 || screenHeight < 1 || into.Length < 4) return false;
        var px = camera.PixelRect(screenWidth, screenHeight);
        ReadOnlySpan<Vector2> points = [new(px.X, px.Y), new(px.Right, px.Y), new(px.Right, px.Bottom), new(px.X, px.Bottom)];
        for (int i = 0; i < 4; i++)
        {
            var ray = camera.ScreenPointToRay(points[i], screenWidth, screenHeight);
            float down = -ray.Direction.Y;
            float reach = camera.FarPlane;
            float t = down > 1e-4f ? MathF.Min(ray.Origin.Y / down, reach) : reach;
            var p = ray.Origin + ray.Direction * t;
            into[i] = new Vector3(p.X, 0, p.Z);
        }
        return true;
    }
}
