using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The tutorial window of the menu: four pages that teach, in order, bases and armies, steering, capture, and coins with
/// the way to win. Each page has a small picture drawn with the game's own shapes above its text. The window is hidden
/// until the menu opens it with <see cref="Open"/> (a new player gets it by himself).
/// </summary>
public sealed partial class Training
{
    public static readonly Vector2 PanelSize = new(1400, 900);
    private static readonly Vector2 PictureSize = new(1240, 340);
    private static readonly Color PictureBackground = new(0.07f, 0.09f, 0.12f, 1);
    private static readonly Color Ground = new(0.2f, 0.23f, 0.28f);
    // The faction colours of the palette; the player is Green in the pictures, the enemy Red.
    private static readonly Color Player = Color.FromHex("#13E900") ?? Color.White;
    private static readonly Color Enemy = Color.FromHex("#E91300") ?? Color.White;
    private static readonly Color Neutral = new(0.85f, 0.86f, 0.9f);

    /// <summary>Builds the window on the canvas, its texts bound to the menu translator.</summary>
    public static Training Build(GameObject canvas, TranslateControllerMenu? texts)
    {
        var (window, panel) = UiKit.Window(canvas, "Training", PanelSize);
        var training = window.AddComponent<Training>();

        var heading = UiKit.Node("TextTraining", panel, UiKit.TopLeft, new Vector2(600, 70), new Vector2(48, 28));
        var headingLabel = heading.AddComponent<Label>();
        headingLabel.Text = "Tutorial";
        headingLabel.FontSize = 44;
        headingLabel.Alignment = TextAlignment.Left;
        headingLabel.Color = UiKit.Gold;

        var pages = new List<GameObject>();

        var hello = Page(panel, "PageBasesAndArmies", pages);
        BasesAndArmiesPicture(Picture(hello));
        training.TextHello = PageText(hello, "TextHello", new Vector2(0, 480), 80, 54, UiKit.Gold);
        training.TextBasesAndArmies = PageText(hello, "TextBasesAndArmies", new Vector2(0, 570), 190, 38, UiKit.TextColor);

        var steering = Page(panel, "PageTouchControl", pages);
        SteeringPicture(Picture(steering));
        training.TextTouchControl = PageText(steering, "TextTouchControl", new Vector2(0, 500), 250, 40, UiKit.TextColor);

        var capture = Page(panel, "PageBasesCapture", pages);
        CapturePicture(Picture(capture));
        training.TextBasesCapture = PageText(capture, "TextBasesCapture", new Vector2(0, 500), 250, 40, UiKit.TextColor);

        var end = Page(panel, "PageEnd", pages);
        WinPicture(Picture(end));
        // Five lines in Russian: the box starts a little higher to hold them above the signature.
        training.TextEnd = PageText(end, "TextEnd", new Vector2(0, 470), 230, 38, UiKit.TextColor);
        training.TextAuthor = PageText(end, "TextAuthor", new Vector2(0, 700), 56, 34, UiKit.Gold);

        training.Pages = pages.ToArray();

        var (backButton, back) = UiKit.Button(panel, "ButtonBack", "Back", null, UiKit.BottomLeft, new Vector2(280, 88), new Vector2(48, -36),
            training.BackPage, UiKit.QuietButtonColor);
        // Turning past the last page finishes the tutorial: the success sound says so.
        (_, var next) = UiKit.Button(panel, "ButtonNext", "Next", null, UiKit.BottomRight, new Vector2(280, 88), new Vector2(-48, -36), () =>
        {
            bool finishing = training.CurrentPage >= training.Pages.Length;
            training.NextPage();
            if (finishing) AudioController.instance?.SuccessPlay();
        });
        training.ButtonBack = backButton;
        training.TextNext = next;
        UiKit.CloseButton(panel, () => window.SetActive(false));
        var counter = UiKit.Node("TextPage", panel, UiKit.Bottom, new Vector2(200, 88), new Vector2(0, -36));
        training.TextPage = counter.AddComponent<Label>();
        training.TextPage.FontSize = 44;
        training.TextPage.Color = UiKit.TextColor;

        if (texts is not null) (texts.TextTraining, texts.TextTrainingNext, texts.TextTrainingBack) = (headingLabel, next, back);
        return training;
    }

    /// <summary>What the menu's tutorial control does: shows the window and starts it at page 1.</summary>
    public static void Open(Training? training)
    {
        if (training is null) return;
        training.GameObject.SetActive(true);
        training.Reset();
    }

    private static GameObject Page(GameObject panel, string name, List<GameObject> pages)
    {
        var page = UiKit.Stretched(name, panel);
        page.SetActive(false);
        pages.Add(page);
        return page;
    }

    private static Label PageText(GameObject page, string name, Vector2 offset, float height, float fontSize, Color color)
    {
        var go = UiKit.Node(name, page, UiKit.Top, new Vector2(1240, height), offset);
        var label = go.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAlignment.Center;
        return label;
    }

    private static GameObject Picture(GameObject page)
    {
        var go = UiKit.Node("Picture", page, UiKit.Top, PictureSize, new Vector2(0, 120));
        UiKit.Panel(go, PictureBackground, 22);
        return go;
    }

    // The pictures, in picture units: 1240 x 340 with the origin at the centre.

    /// <summary>A base of the player's colour on its platform with its army beside it, and a red base across the field.</summary>
    private static void BasesAndArmiesPicture(GameObject p)
    {
        Base(p, new Vector2(-300, 0), Player, 1);
        Army(p, new Vector2(-110, 10), Player, 7, 30);
        Base(p, new Vector2(330, 0), Enemy, 1);
        Army(p, new Vector2(150, -10), Enemy, 5, 30);
    }

    /// <summary>The army rolls toward the pointer held on the ground, where the steering ring stands.</summary>
    private static void SteeringPicture(GameObject p)
    {
        Army(p, new Vector2(-330, 0), Player, 9, 30);
        Shape(p, "Way", SpriteShape.Arrow, new Color(1, 1, 1, 0.5f), new Vector2(-20, 0), new Vector2(220, 90));
        Shape(p, "Target", SpriteShape.Ring, Color.White, new Vector2(280, 0), new Vector2(120, 120));
        // The pointer's tip (the upper left of its image) rests on the middle of the ring, where the player holds it.
        Shape(p, "Pointer", SpriteShape.Cursor, UiKit.Gold, new Vector2(280 + 30, 0 + 52), new Vector2(110, 110));
    }

    /// <summary>The player's army on a red base whose ring is two thirds filled in the player's colour.</summary>
    private static void CapturePicture(GameObject p)
    {
        Base(p, new Vector2(0, 0), Enemy, 0.66f, Player);
        Army(p, new Vector2(-10, 0), Player, 6, 28);
        Army(p, new Vector2(-400, 0), Player, 5, 28);
        Shape(p, "Fight", SpriteShape.Lightning, UiKit.Gold, new Vector2(-260, 0), new Vector2(70, 70));
        Army(p, new Vector2(-170, 0), Enemy, 3, 28);
        Shape(p, "Arrow", SpriteShape.Arrow, new Color(1, 1, 1, 0.5f), new Vector2(260, 0), new Vector2(150, 70));
        Base(p, new Vector2(440, 0), Player, 1);
    }

    /// <summary>Coins, the shop's three upgrades, and a field of the player's colour under a crown.</summary>
    private static void WinPicture(GameObject p)
    {
        for (int i = 0; i < 3; i++) Shape(p, "Coin" + i, SpriteShape.Coin, UiKit.Gold, new Vector2(-470 + i * 70, -30 + (i % 2) * 50), new Vector2(70, 70));
        Shape(p, "Capture", SpriteShape.Hourglass, UiKit.TextColor, new Vector2(-170, 0), new Vector2(70, 70));
        Shape(p, "Spawn", SpriteShape.Plus, UiKit.TextColor, new Vector2(-80, 0), new Vector2(70, 70));
        Shape(p, "Speed", SpriteShape.Speed, UiKit.TextColor, new Vector2(10, 0), new Vector2(70, 70));
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 2; y++)
                Base(p, new Vector2(210 + x * 125, -60 + y * 125), Player, 1, scale: 0.42f);
        Shape(p, "Crown", SpriteShape.Crown, UiKit.Gold, new Vector2(335, -140), new Vector2(90, 60));
    }

    /// <summary>A platform with its base in the middle and the capture ring around it, filled to <paramref name="fill"/>.</summary>
    private static void Base(GameObject p, Vector2 at, Color owner, float fill, Color? ring = null, float scale = 1)
    {
        Shape(p, "Platform", SpriteShape.RoundedSquare, Ground, at, new Vector2(280, 280) * scale);
        Shape(p, "Base", SpriteShape.Circle, owner, at, new Vector2(110, 110) * scale);
        var r = Shape(p, "Ring", SpriteShape.Ring, ring ?? owner, at, new Vector2(220, 220) * scale);
        r.FillMethod = FillMethod.Radial;
        r.FillAmount = fill;
    }

    /// <summary>A small crowd of balls around a point.</summary>
    private static void Army(GameObject p, Vector2 at, Color colour, int count, float size)
    {
        for (int i = 0; i < count; i++)
        {
            float angle = i * 2.4f;
            float radius = 14 + 11 * MathF.Sqrt(i) * 2.2f;
            var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i == 0 ? 0 : radius);
            Shape(p, "Ball", SpriteShape.Circle, colour, at + offset, new Vector2(size, size));
        }
    }

    private static Image Shape(GameObject p, string name, SpriteShape shape, Color colour, Vector2 at, Vector2 size) =>
        UiKit.Icon(p, name, shape, colour, UiKit.Centre, size, at);
}
