using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Warns the player when one of his bases starts to be taken: an arrow at the screen's edge points to it while it
/// is off screen, the minimap frames it (see <see cref="MiniMapMarks"/>), and a short alert sounds from its side, at
/// most once per <see cref="SoundInterval"/> so that a front with many bases does not ring on and on, and for one
/// base at most once per <see cref="BaseSoundInterval"/>: a base whose attackers step on and off it has nothing new
/// to say.
/// </summary>
public sealed class UnderAttackAlert : Component, IOnCreate, IOnFrame, IOnOverlay
{
    public static UnderAttackAlert? instance;

    /// <summary>Least real time between two alert sounds, in seconds.</summary>
    public float SoundInterval = 4f;

    /// <summary>Least real time between two alert sounds for the same base, in seconds.</summary>
    public float BaseSoundInterval = 10f;

    /// <summary>Arrow size and its distance from the screen's edge, in pixels of a 1080-high screen.</summary>
    public float ArrowSize = 64f;
    public float EdgeMargin = 20f;
    public Color ArrowColor = new(1f, 0.3f, 0.22f, 0.95f);

    private List<BaseCapture> attacked = new();
    private readonly List<Vector2> placed = new();
    private List<BaseCapture> previous = new();
    private double lastSound = double.NegativeInfinity;
    private readonly Dictionary<BaseCapture, double> lastSoundOf = new();

    /// <summary>The player's bases being captured right now.</summary>
    public IReadOnlyList<BaseCapture> Attacked => attacked;

    /// <summary>How many alerts have sounded in this match (for tests and the run's summary).</summary>
    public int AlertsSounded { get; private set; }

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    /// <summary>A base of the player's faction on which another faction leads and its capture runs.</summary>
    public static bool IsUnderAttack(BaseCapture b, Fractions player) =>
        b.BaseFraction == player && player != Fractions.NoBody && b.IsCapture && b.MaxNumberBallsCapture > 0
        && b.FractionBaseCapture != Fractions.NoBody && b.FractionBaseCapture != player;

    public void OnFrame()
    {
        (previous, attacked) = (attacked, previous);
        attacked.Clear();
        var world = WorldController.instance;
        if (world is null || GenerateWorld.instance is not { IsGame: true }) return;
        BaseCapture? fresh = null;
        double now = Time.UnscaledTime;
        var bases = world.AllBaseCaptures;
        for (int i = 0; i < bases.Count; i++)
        {
            var b = bases[i];
            if (b.IsRemoved || !IsUnderAttack(b, world.PlayerFraction)) continue;
            attacked.Add(b);
            if (fresh is null && !previous.Contains(b) && now - lastSoundOf.GetValueOrDefault(b, double.NegativeInfinity) >= BaseSoundInterval)
                fresh = b;
        }
        if (fresh is not null && now - lastSound >= SoundInterval)
        {
            lastSound = now;
            lastSoundOf[fresh] = now;
            AlertsSounded++;
            AudioController.instance?.UnderAttackPlay(fresh.Transform.Position);
        }
    }

    public void OnOverlay(Overlay overlay)
    {
        if (attacked.Count == 0) return;
        var cam = CameraControl.instance?.GameCamera;
        if (cam is null || cam.IsRemoved) return;
        int w = Screen.Width, h = Screen.Height;
        float scale = h / 1080f;
        float size = ArrowSize * scale, margin = EdgeMargin * scale + size / 2;
        var palette = ColorsFraction.instance;
        placed.Clear();
        for (int i = 0; i < attacked.Count; i++)
        {
            var b = attacked[i];
            if (!EdgeArrow(cam, b.Transform.Position, w, h, margin, out var at, out float angle)) continue;
            at = Apart(AroundMiniMap(at, size), placed, size, w, h, margin);
            placed.Add(at);
            overlay.Shape(SpriteShape.Circle, new RectF(at.X - size * 0.62f, at.Y - size * 0.62f, size * 1.24f, size * 1.24f), FactionSymbols.BadgeBackground);
            overlay.Shape(SpriteShape.Arrow, new RectF(at.X - size / 2, at.Y - size / 2, size, size), ArrowColor, angle);
            // The attacker's symbol rides on the arrow, so the player knows who is coming.
            if (palette?.GetImageFraction(b.FractionBaseCapture) is { } symbol)
            {
                var back = at - new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * size * 0.95f;
                FactionSymbols.DrawBadge(overlay, symbol, back, size * 0.45f);
            }
        }
    }

    /// <summary>
    /// Two bases in the same direction would put their arrows on one spot; a later arrow slides along the edge until it
    /// stands clear of those already drawn (arrow and badge take about two arrow sizes).
    /// </summary>
    public static Vector2 Apart(Vector2 at, List<Vector2> placed, float size, int width, int height, float margin)
    {
        float gap = 2.2f * size;
        bool onSide = at.X <= margin + 1 || at.X >= width - margin - 1;
        float low = margin, high = onSide ? height - margin : width - margin;
        // Along a side edge the arrow moves up or down, along the top or bottom left or right: the nearest free spot.
        for (int step = 0; step < 24; step++)
        {
            float shift = (step + 1) / 2 * gap * (step % 2 == 1 ? 1 : -1);
            var tried = onSide ? at with { Y = at.Y + shift } : at with { X = at.X + shift };
            float along = onSide ? tried.Y : tried.X;
            if (along < low - 0.5f || along > high + 0.5f) continue;
            bool clear = true;
            foreach (var p in placed)
            {
                if (Vector2.DistanceSquared(p, tried) < gap * gap) { clear = false; break; }
            }
            if (clear) return tried;
        }
        return at;
    }

    /// <summary>An arrow that would stand on the minimap slides along the edge to just beside it (whichever is nearer).</summary>
    private static Vector2 AroundMiniMap(Vector2 at, float size)
    {
        var mini = CameraControl.instance?.MiniCamera;
        if (mini is null || mini.IsRemoved || !mini.Enabled) return at;
        var r = mini.PixelRect();
        float pad = size * 0.75f;
        if (at.X < r.X - pad || at.X > r.Right + pad || at.Y < r.Y - pad || at.Y > r.Bottom + pad) return at;
        float left = at.X - (r.X - pad), up = at.Y - (r.Y - pad);
        return left <= up ? at with { X = r.X - pad } : at with { Y = r.Y - pad };
    }

    /// <summary>
    /// Where on the screen's edge (inset by <paramref name="margin"/>) an arrow toward an off-screen world point
    /// stands, and its angle (radians, clockwise from pointing right). False when the point is on screen.
    /// </summary>
    public static bool EdgeArrow(Camera cam, Vector3 world, int width, int height, float margin, out Vector2 at, out float angle)
    {
        at = default;
        angle = 0;
        var p = cam.WorldToScreenPoint(world, width, height);
        bool behind = p.Z <= cam.NearPlane;
        if (!behind && p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height) return false;
        var centre = new Vector2(width / 2f, height / 2f);
        var d = new Vector2(p.X, p.Y) - centre;
        // A point behind the camera projects mirrored through the centre.
        if (behind) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, 1);
        float hx = MathF.Max(1, width / 2f - margin), hy = MathF.Max(1, height / 2f - margin);
        float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        at = centre + d * t;
        angle = MathF.Atan2(d.Y, d.X);
        return true;
    }
}
