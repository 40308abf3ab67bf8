/*
 * Builds a static battlefield, made only to be looked at, out of plain scene objects. Build makes
 * the materials, fills the grid platform by platform in one loop, then adds the cursor, the
 * explosion and two cameras, and last, if asked, the canvas through BuildCanvas. Every canvas
 * element goes through the Widget helper, which places it before adding the visible component.
 * Build keeps no references, so nothing here moves afterwards except the explosion, which
 * BurstRepeater restarts from its frame callback.
 */
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;
using BattleTemplates = Harrowmeade.Game.BattleTemplates;

namespace Harrowmeade.Bench;

/// <summary>
/// A stand-in for the game's battlefield that exercises everything the desktop renderer draws:
/// a 10 x 10 world of platforms with bases, balls in six colours, coins, world sprites, labels in
/// Russian and English, an explosion, the game camera and a framed mini camera, and a canvas of widgets.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Platform centres run from 0 to 90 on each axis, so the field spans -5 to 95 with its middle
    /// at 45. The cursor, explosion and cameras use those numbers as literals and do not follow a
    /// change to either constant.
    /// </summary>
    public const int WorldSize = 10;
    public const float PlatformSize = 10;

    /// <summary>
    /// Order matters: bright and dark share these indices, the explosion takes entry 2 (Orange),
    /// and stray balls take the entry after their platform's.
    /// </summary>
    private static readonly (string Name, string Hex)[] Factions =
    [
        ("Red", "#E91300"), ("Green", "#13E900"), ("Orange", "#E9651A"), ("Yellow", "#FFF200"), ("Blue", "#00A3E9"), ("White", "#F4F4F4"),
    ];

    /// <summary>
    /// A count of zero or less leaves the platforms without balls. The closeUp flag changes only
    /// where the main camera stands and looks; the field is the same either way.
    /// </summary>
    public static void Build(int balls, bool widgets = true, bool closeUp = false)
    {
        var bright = new Material[Factions.Length];
        var dark = new Material[Factions.Length];
        for (int i = 0; i < Factions.Length; i++)
        {
            // FromHex gives a nullable colour, so a malformed entry in the table throws here
            // rather than drawing a wrong colour.
            var c = Color.FromHex(Factions[i].Hex)!.Value;
            bright[i] = new Material(Factions[i].Name, c);
            // The faction colour is cut to 35 percent and then moved 35 percent of the way to a
            // blue-grey, so the ground keeps a hint of its owner while the bright balls stand out
            // on it.
            dark[i] = new Material("Dark" + Factions[i].Name, Color.Lerp(c.Scaled(0.35f), new Color(0.12f, 0.13f, 0.15f), 0.35f));
        }
        var stone = new Material("Stone", new Color(0.55f, 0.56f, 0.6f));
        var gold = new Material("Gold", Color.FromHex("#FFC83D")!.Value);
        var cursor = new Material("Cursor", new Color(1, 1, 1, 1), Shading.Unlit);

        // The fixed seed gives the same field for the same ball count. Faction and ball draws
        // share this one sequence, so another count, or a new draw inside the loop, also changes
        // the factions of later platforms.
        var rng = new Random(1234);
        var world = new GameObject("World");
        var ballsRoot = new GameObject("Balls");
        int perPlatform = balls / (WorldSize * WorldSize);
        // The remainder of the division, handed out one ball at a time below. With 250 balls,
        // perPlatform is 2 and extra is 50, so the first 50 platforms visited get 3 and the rest
        // get 2.
        int extra = balls - perPlatform * WorldSize * WorldSize;
        for (int gx = 0; gx < WorldSize; gx++)
        {
            for (int gz = 0; gz < WorldSize; gz++)
            {
                int f = rng.Next(Factions.Length);
                var centre = new Vector3(gx * PlatformSize, 0, gz * PlatformSize);
                var platform = new GameObject($"Platform {gx},{gz}", world.Transform);
                platform.Transform.Position = centre;

                var t = platform.Transform;
                BattleTemplates.MeshPart(t, "Ground", new Vector3(0, -0.25f, 0), new Vector3(PlatformSize - 0.6f, 0.5f, PlatformSize - 0.6f), MeshKind.Box, dark[f]);
                BattleTemplates.MeshPart(t, "Rim", new Vector3(0, -0.55f, 0), new Vector3(PlatformSize - 0.2f, 0.3f, PlatformSize - 0.2f), MeshKind.Box, stone);
                BattleTemplates.MeshPart(t, "Base", new Vector3(0, 0.6f, 0), new Vector3(2.2f, 1.2f, 2.2f), MeshKind.Cylinder, bright[f]);
                BattleTemplates.MeshPart(t, "Roof", new Vector3(0, 1.7f, 0), new Vector3(2.6f, 1.0f, 2.6f), MeshKind.Cone, stone);
                // Flat things are stacked at small separate heights, the ring at 0.03, the
                // indicator at 0.05 and the cursor at 0.08, so that they do not share a plane and
                // flicker against each other.
                BattleTemplates.MeshPart(t, "Ring", new Vector3(0, 0.03f, 0), new Vector3(6.5f, 1, 6.5f), MeshKind.Ring, bright[f]);

                var indicator = new GameObject("Indicator", platform.Transform);
                indicator.Transform.LocalPosition = new Vector3(-3.6f, 0.05f, 3.6f);
                var ind = indicator.AddComponent<SpriteRenderer>();
                ind.Sprite = new Sprite("Shield", SpriteShape.Shield, Color.White);
                ind.Color = bright[f].Color;
                ind.Billboard = false;
                ind.Size = new Vector2(1.6f, 1.6f);

                // Diagonal stripes of the grid get a coin: 34 of the 100 platforms.
                if ((gx + gz) % 3 == 0)
                {
                    var coin = BattleTemplates.MeshPart(t, "Coin", new Vector3(3.5f, 0.6f, -3.5f), new Vector3(1.1f), MeshKind.CoinDisc, gold);
                    coin.Transform.LocalRotation = Transform.Euler(90, 30, 0);
                }

                // The decrement runs for every platform, so extra goes below zero once the
                // remainder is used up and the test then adds nothing.
                int n = perPlatform + (extra-- > 0 ? 1 : 0);
                for (int b = 0; b < n; b++)
                {
                    var ball = new GameObject("Ball", ballsRoot.Transform);
                    float a = (float)(rng.NextDouble() * MathF.Tau);
                    // Distance runs from 1.8 to 4.4, which keeps balls clear of the base in the
                    // middle and inside the platform's edge at 5. The square root favours larger
                    // distances, where there is more room. Balls may still overlap, as nothing
                    // checks for it.
                    float r = 1.8f + (float)Math.Sqrt(rng.NextDouble()) * 2.6f;
                    ball.Transform.Position = centre + new Vector3(MathF.Cos(a) * r, 0.3f, MathF.Sin(a) * r);
                    ball.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
                    var mr = ball.AddComponent<MeshRenderer>();
                    mr.Mesh = MeshKind.Sphere;
                    // Balls 0, 7, 14 and so on wear the next faction's colour, so any platform
                    // with balls shows at least two colours once it has two balls. The modulo
                    // wraps the last entry, White, round to Red.
                    mr.Material = bright[(f + (b % 7 == 0 ? 1 : 0)) % Factions.Length];
                }

                // Picks rows and columns 1, 4 and 7, so nine platforms carry a label: five with
                // the first text and four with the second, which tests Ё, the number sign, a dash
                // and guillemets.
                if (gx % 3 == 1 && gz % 3 == 1)
                {
                    var label = new GameObject("Army label", platform.Transform);
                    label.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
                    var wt = label.AddComponent<WorldText>();
                    wt.Text = (gx + gz) % 2 == 0 ? "Армия 120" : "Ёлка №5 — «тест»";
                    wt.Size = 1.3f;
                    wt.Color = Color.White;
                }
            }
        }

        var cursorObj = new GameObject("Cursor");
        cursorObj.Transform.Position = new Vector3(45, 0.08f, 35);
        cursorObj.Transform.LocalScale = new Vector3(3, 1, 3);
        var cr = cursorObj.AddComponent<MeshRenderer>();
        cr.Mesh = MeshKind.Quad;
        cr.Material = cursor;
        // Built but left inactive, so it appears only once something activates it.
        cursorObj.SetActive(false);

        var boom = new GameObject("Explosion");
        boom.Transform.Position = new Vector3(45, 2, 45);
        var ps = boom.AddComponent<ParticleSystem>();
        ps.Material = bright[2];
        ps.BurstCount = 120;
        ps.Lifetime = 1.6f;
        ps.Speed = 7;
        ps.ParticleSize = 0.5f;
        ps.Gravity = new Vector3(0, -4, 0);
        boom.AddComponent<BurstRepeater>();

        var camObj = new GameObject("Main Camera");
        camObj.Transform.Position = closeUp ? new Vector3(42, 16, 14) : new Vector3(45, 62, -28);
        camObj.Transform.LookAt(closeUp ? new Vector3(45, 0, 33) : new Vector3(45, 0, 42));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Background = new Color(0.08f, 0.1f, 0.14f);

        var miniObj = new GameObject("Mini Camera");
        // Above the field's middle and pitched 90 degrees to look along the vertical axis. The
        // orthographic size of 50 matches half of the field's 100 units.
        miniObj.Transform.Position = new Vector3(45, 50, 45);
        miniObj.Transform.LocalRotation = Transform.Euler(90, 0, 0);
        var mini = miniObj.AddComponent<Camera>();
        mini.Projection = Projection.Orthographic;
        mini.OrthographicSize = 50;
        // Fractions of the screen: at 1920 x 1080 this is about 422 x 421 pixels, nearly square
        // like the field. Changing one side alone changes the shape of the view.
        mini.Viewport = new RectF(0.755f, 0.03f, 0.22f, 0.39f);
        mini.Depth = 1;
        mini.Framed = true;
        mini.Background = new Color(0.05f, 0.06f, 0.09f);

        if (widgets) BuildCanvas();
    }

    private static void BuildCanvas()
    {
        var canvasObj = new GameObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceWidth = 1920;
        canvas.ReferenceHeight = 1080;

        // Offsets run inward from the anchored edge, positive for an anchor of 0 and negative for
        // an anchor of 1, as with the circles and icons further down.
        var panel = Widget<Image>(canvasObj, new Vector2(0, 0), new Vector2(560, 440), new Vector2(24, 24));
        panel.Color = new Color(0.05f, 0.06f, 0.09f, 0.72f);
        panel.CornerRadius = 18;

        var title = Widget<Label>(panel.GameObject, new Vector2(0, 0), new Vector2(520, 60), new Vector2(20, 12));
        title.Text = "<#E91300>Красные</color> против <#00A3E9>Blue</color>: 42";
        title.FontSize = 40;
        title.Alignment = TextAlignment.Left;

        var chat = Widget<Label>(panel.GameObject, new Vector2(0, 0), new Vector2(520, 150), new Vector2(20, 80));
        chat.FontSize = 26;
        chat.Alignment = TextAlignment.TopLeft;
        // The text is meant to overflow: five lines at size 26 need at least 130 of the 150 units,
        // and one wrapped line brings that to 156. The oldest line is the one that should be lost.
        chat.ShowNewest = true;
        chat.Text = "- Первая строка лога, она должна уйти вверх" +
            "\n- <#13E900>Зелёные</color> захватили базу №7" +
            "\n- <#E9651A>Orange</color> army of 120 has landed — «ура»" +
            "\n- <#A600FF>Большая армия</color> появилась у <#FFF200>Жёлтых</color>, это длинная строка для переноса" +
            "\n- Newest line: Ёё Щщ Ъъ №5 – — … ✓";

        var start = Widget<Button>(panel.GameObject, new Vector2(0, 0), new Vector2(250, 76), new Vector2(20, 250));
        start.Color = Color.FromHex("#2E9E5B")!.Value;
        var startText = Widget<Label>(start.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        startText.Text = "Играть ▶";
        startText.FontSize = 36;

        var shop = Widget<Button>(panel.GameObject, new Vector2(0, 0), new Vector2(250, 76), new Vector2(290, 250));
        shop.Color = Color.FromHex("#3B6FD8")!.Value;
        var shopText = Widget<Label>(shop.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        shopText.Text = "Shop / Магазин";
        shopText.FontSize = 30;

        var slider = Widget<Slider>(panel.GameObject, new Vector2(0, 0), new Vector2(330, 44), new Vector2(30, 350));
        slider.Value = 0.65f;
        // Offset 347 with height 50 puts its centre at 372, level with the slider at 350 with
        // height 44.
        var toggle = Widget<Slider>(panel.GameObject, new Vector2(0, 0), new Vector2(100, 50), new Vector2(420, 347));
        toggle.IsSwitch = true;
        toggle.WholeNumbers = true;
        toggle.Value = 1;

        var bar = Widget<Image>(canvasObj, new Vector2(0.5f, 0), new Vector2(600, 34), new Vector2(0, 30));
        bar.Color = new Color(0.15f, 0.16f, 0.2f, 0.85f);
        // Half the bar's height of 34, which rounds the ends fully. The fill uses the same radius
        // to match.
        bar.CornerRadius = 17;
        var fill = Widget<Image>(bar.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        fill.Color = Color.FromHex("#FFC83D")!.Value;
        fill.CornerRadius = 17;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.62f;
        var barText = Widget<Label>(bar.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true);
        barText.Text = "Уровень 12 — 62%";
        barText.FontSize = 24;
        barText.Color = new Color(0.08f, 0.08f, 0.1f);

        for (int i = 0; i < 2; i++)
        {
            var circle = Widget<Image>(canvasObj, new Vector2(0, 1), new Vector2(110, 110), new Vector2(40 + i * 130, -150));
            circle.Sprite = new Sprite("Ring", SpriteShape.Ring, Color.White);
            circle.Color = i == 0 ? Color.FromHex("#00A3E9")!.Value : Color.FromHex("#E91300")!.Value;
            circle.FillMethod = FillMethod.Radial;
            circle.FillAmount = i == 0 ? 0.7f : 0.35f;
        }

        // Reads the shapes from the enum, so a newly added one gets an icon without a change here.
        // Icons are 46 wide at a pitch of 50, starting to the right of the two circles.
        var shapes = Enum.GetValues<SpriteShape>();
        for (int i = 0; i < shapes.Length; i++)
        {
            var icon = Widget<Image>(canvasObj, new Vector2(0, 1), new Vector2(46, 46), new Vector2(330 + i * 50, -70));
            icon.Sprite = new Sprite(shapes[i].ToString(), shapes[i], Color.White);
            // Dividing by the length rather than the last index means the blend stops one step
            // short of the blue.
            icon.Color = Color.Lerp(Color.FromHex("#FFF200")!.Value, Color.FromHex("#00A3E9")!.Value, i / (float)shapes.Length);
        }
    }

    /// <summary>
    /// Creates a child object named after the widget type, places its rectangle, then adds and
    /// returns the widget for the caller to fill in. With stretch set, anchor, size and offset are
    /// ignored, which is why those callers pass zeros.
    /// </summary>
    private static T Widget<T>(GameObject parent, Vector2 anchor, Vector2 size, Vector2 offset, bool stretch = false) where T : Widget, new()
    {
        var go = new GameObject(typeof(T).Name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        if (stretch) rt.Stretch();
        else rt.Pin(anchor, size, offset);
        return go.AddComponent<T>();
    }

    /// <summary>Sets the explosion off again and again so a screenshot at any moment shows one.</summary>
    public sealed class BurstRepeater : Component, IOnFrame
    {
        /// <summary>
        /// Seconds left until the next burst. It starts at zero, so the first frame already sets
        /// one off.
        /// </summary>
        private float wait;

        public void OnFrame()
        {
            wait -= Time.DeltaTime;
            if (wait > 0) return;
            // Set afresh rather than added to, so a long frame causes one burst, not several to
            // catch up. At 1.2 seconds it is shorter than the particles' lifetime of 1.6, so the
            // next burst comes before the last has died out.
            wait = 1.2f;
            var ps = GetComponent<ParticleSystem>()!;
            // Removes particles still alive from the previous burst, so bursts do not pile up. The
            // particle system must sit on the same object as this component.
            ps.Clear();
            ps.Play();
        }
    }
}
