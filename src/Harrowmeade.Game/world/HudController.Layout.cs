using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The game scene's overlay at the 1920 x 1080 reference: coins top-left, pause top-right with the top list under it,
/// the chat log bottom-left (the mini camera takes the bottom-right corner), and the centred windows on a dimmed backdrop.
/// </summary>
public sealed partial class HudController
{
    /// <summary>How long the steering hint at the start of a match takes to fade away (seconds).</summary>
    internal const float SceneFadeOutTime = 6f;

    /// <summary>Side of the mini camera's square and its margin from the bottom-right corner, in HUD units.</summary>
    internal const float MiniMapSide = 330, MiniMapMargin = 24;

    /// <summary>
    /// Where the mini camera sits on screen, in pixels: a square in the bottom-right corner, scaled like the HUD.
    /// A share of the window's width and height would stretch it in any window that is not 16:9, and its
    /// orthographic view would then cut off the field's outer columns or rows.
    /// </summary>
    internal static RectF MiniMapRect(int screenWidth, int screenHeight)
    {
        float scale = HudScale(screenWidth, screenHeight);
        float side = MiniMapSide * scale, margin = MiniMapMargin * scale;
        return new RectF(screenWidth - margin - side, screenHeight - margin - side, side, side);
    }

    /// <summary>
    /// The least room the HUD needs side by side: the player panel, the top list's fold button and the top list across
    /// the top; the chat, its fold button and the minimap across the bottom. A narrower (phone-shaped) window shrinks
    /// the HUD so none of them lie on another; a short one only below 720 units.
    /// </summary>
    internal static readonly Vector2 HudFitArea = new(1240, 720);

    /// <summary>The HUD canvas's scale, for what is placed beside it in pixels (the minimap).</summary>
    internal static float HudScale(int screenWidth, int screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0 ? 1
        : MathF.Min(UiKit.Scale(screenWidth, screenHeight), MathF.Min(screenWidth / HudFitArea.X, screenHeight / HudFitArea.Y));

    internal static HudController Build(TranslateControllerGame texts)
    {
        var canvas = UiKit.CanvasRoot("HudCanvas", 0);
        var hudCanvas = canvas.GetComponent<Canvas>()!;
        (hudCanvas.FitInside, hudCanvas.FitArea) = (true, HudFitArea);
        var hud = canvas.AddComponent<HudController>();
        hud.fadeOutTime = SceneFadeOutTime;

        hud.TextCoins = UiKit.CoinsCounter(canvas, UiKit.TopLeft, new Vector2(24, 24));

        // Experimental-mode marker, top centre
        var block = UiKit.Node("BlockExperimentalMode", canvas, UiKit.Top, new Vector2(520, 70), new Vector2(0, 24));
        UiKit.Panel(block, new Color(0.55f, 0.2f, 0.75f, 0.85f), 20);
        texts.TextBlockExperimentMode = UiKit.Text(block, "TextBlockExperimentMode", "Sandbox", 36, TextAlignment.Center);
        block.SetActive(false);
        hud.BlockExperimentalMode = block;

        // Who you are and how far the boss is, under the coins; the match's clock under that
        BuildPlayerInfo(canvas);
        var clock = UiKit.Node("MatchClock", canvas, UiKit.TopLeft, new Vector2(150, 52), new Vector2(24, 246));
        UiKit.Panel(clock, UiKit.PanelColor, 16);
        UiKit.Icon(clock, "ClockIcon", SpriteShape.Hourglass, UiKit.DimTextColor, new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(12, 0));
        var clockText = UiKit.TextAt(clock, "TextClock", "0:00", 30, new Vector2(0, 0.5f), new Vector2(96, 52), new Vector2(48, 0), TextAlignment.Left);
        clockText.Wrap = false;
        clock.AddComponent<MatchClock>().TextClock = clockText;

        // Pause button in the corner (Esc and P do the same), the game speed beside it, top list under it
        var keys = canvas.AddComponent<MatchKeys>();
        UiKit.IconButton(canvas, "ButtonPause", SpriteShape.Pause, UiKit.TopRight, 96, new Vector2(-24, 24), keys.OpenPause, click: true);
        var speed = UiKit.Node("BlockSpeed", canvas, UiKit.TopRight, new Vector2(160, 96), new Vector2(-136, 24));
        UiKit.Panel(speed, UiKit.PanelColor, 20);
        UiKit.Icon(speed, "SpeedIcon", SpriteShape.Speed, UiKit.Gold, new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(14, 0));
        var speedText = UiKit.Node("TextSpeed", speed, new Vector2(0, 0.5f), new Vector2(86, 96), new Vector2(70, 0));
        keys.TextSpeed = speedText.AddComponent<Label>();
        keys.TextSpeed.FontSize = 44;
        keys.TextSpeed.Alignment = TextAlignment.Left;
        keys.TextSpeed.Color = UiKit.Gold;
        keys.TextSpeed.Wrap = false;
        keys.BlockSpeed = speed;
        speed.SetActive(false);

        var top = UiKit.Node("TopPlayers", canvas, UiKit.TopRight, new Vector2(380, 262), new Vector2(-24, 136));
        UiKit.Panel(top, UiKit.PanelColor, 20);
        var rows = new Label[5];
        // Each row's faction is fixed (Red, Green, Blue, Yellow, Orange), so its symbol stands before it for good.
        Fractions[] rowFactions = [Fractions.Red, Fractions.Green, Fractions.Blue, Fractions.Yellow, Fractions.Orange];
        for (int i = 0; i < 5; i++)
        {
            UiKit.FactionSymbol(top, "TopSymbol" + (i + 1), rowFactions[i], UiKit.TopLeft, 40, new Vector2(20, 21 + i * 46));
            var row = UiKit.Node("Top" + (i + 1), top, UiKit.TopLeft, new Vector2(300, 46), new Vector2(72, 18 + i * 46));
            var label = row.AddComponent<Label>();
            label.FontSize = 36;
            label.Alignment = TextAlignment.Left;
            label.Color = UiKit.TextColor;
            label.Wrap = false;
            label.PlateColourRuns = true;
            rows[i] = label;
        }
        (hud.Top1, hud.Top2, hud.Top3, hud.Top4, hud.Top5) = (rows[0], rows[1], rows[2], rows[3], rows[4]);
        hud.TopPlayers = top;
        // The top list folds away to give the field more room; its button stays beside where it was.
        var topToggle = PanelToggleButton(canvas, "ButtonTopPlayers", UiKit.TopRight, new Vector2(-24 - 380 - 10, 136));
        var topHide = topToggle.Button.GameObject.AddComponent<ButtonSetActive>();
        (topHide.Object, topHide.TextButton) = (top, topToggle.Caption);
        topToggle.Button.AddListener(topHide.SetActive);

        // Chat log, bottom-left; the newest lines stay in view
        var chat = UiKit.Node("Chat", canvas, UiKit.BottomLeft, new Vector2(780, 250), new Vector2(24, -24));
        UiKit.Panel(chat, UiKit.PanelColor.WithAlpha(0.55f), 20);
        hud.TextChat = UiKit.Text(chat, "TextChat", "- Capture every base to win!", 28, TextAlignment.BottomLeft, inset: 16);
        hud.TextChat.ShowNewest = true;
        // Faction names sit on plates of their own: the chat's panel lets the field show through.
        hud.TextChat.PlateColourRuns = true;
        texts.TextStartChat = hud.TextChat;
        var chatToggle = PanelToggleButton(canvas, "ButtonChat", UiKit.BottomLeft, new Vector2(24 + 780 + 10, -24));
        var chatHide = chatToggle.Button.GameObject.AddComponent<ButtonHide>();
        (chatHide.ObjectHide, chatHide.TextHide) = (chat, chatToggle.Caption);
        chatToggle.Button.AddListener(chatHide.SetActive);

        // Steering hint, fading out
        var hintPlate = UiKit.Node("HintPlate", canvas, UiKit.Bottom, new Vector2(940, 64), new Vector2(0, -378));
        var plate = UiKit.Panel(hintPlate, UiKit.PanelColor.WithAlpha(0.8f), 20);
        var hintGo = UiKit.Node("Hint", canvas, UiKit.Bottom, new Vector2(900, 60), new Vector2(0, -380));
        var hint = hintGo.AddComponent<Label>();
        hint.Text = "Hold the left mouse button on the field to lead your army";
        hint.FontSize = 34;
        hint.Color = UiKit.TextColor;
        var fade = hintGo.AddComponent<GradualFadeOut>();
        fade.FadeOnStart = true;
        fade.Plate = plate;
        texts.TextHint = hint;

        // Windows, drawn over the rest on a canvas of their own that shrinks them to stay whole (their buttons in
        // view) in a tall or narrow window; where the largest of them fits, they keep the HUD's scale.
        var windows = UiKit.CanvasRoot("HudWindows", 1);
        var windowsCanvas = windows.GetComponent<Canvas>()!;
        windowsCanvas.FitInside = true;
        windowsCanvas.FitArea = ResultPanelSize + new Vector2(2 * WindowMargin, 2 * WindowMargin);
        keys.WindowPause = BuildPauseWindow(windows, texts, keys);
        hud.TextMailFailed = texts.TextMailFailed;
        hud.WindowWin = BuildResultWindow(windows, "WindowWin", "Victory!", win: true, out var win);
        (texts.TextWin, texts.TextNextLevel, texts.TextWatchReplayWin, texts.TextMenuWin) = (win.Heading, win.NextLevel, win.WatchReplay, win.Menu);
        hud.WindowDefeat = BuildResultWindow(windows, "WindowDefeat", "Defeat", win: false, out var defeat);
        (texts.TextDefeat, texts.TextReplayDefeat, texts.TextWatchReplayDefeat, texts.TextMenuDefeat) = (defeat.Heading, defeat.Replay, defeat.WatchReplay, defeat.Menu);
        var connection = UiKit.ConnectionWindow(windows);
        hud.WindowUnableToConnect = connection.Window;
        (texts.TextUnnableToConnectHeading, texts.TextUnnableToConnect, texts.TextOk) = (connection.Heading, connection.Text, connection.Ok);
        return hud;
    }

    /// <summary>A small square button with an arrow text, for a panel that can be folded away (the panel starts shown).</summary>
    private static (Button Button, Label Caption) PanelToggleButton(GameObject canvas, string name, Vector2 anchor, Vector2 offset)
    {
        var (button, caption) = UiKit.Button(canvas, name, ">", null, anchor, new Vector2(60, 60), offset, static () => { },
            UiKit.QuietButtonColor.WithAlpha(0.85f), click: true);
        caption.FontSize = 34;
        return (button, caption);
    }

    /// <summary>"You: Green" with the faction's symbol, and the level with the distance to the boss level.</summary>
    private static void BuildPlayerInfo(GameObject canvas)
    {
        // Wide enough for the longest line, the Russian "Уровень 1234 · Босс на следующем уровне".
        var panel = UiKit.Node("PlayerInfo", canvas, UiKit.TopLeft, new Vector2(660, 112), new Vector2(24, 124));
        UiKit.Panel(panel, UiKit.PanelColor, 20);
        var info = panel.AddComponent<PlayerInfo>();
        info.FractionSymbol = UiKit.FactionSymbol(panel, "FractionSymbol", Fractions.NoBody, new Vector2(0, 0.5f), 72, new Vector2(16, 0));
        var you = UiKit.Node("TextYou", panel, UiKit.TopLeft, new Vector2(544, 56), new Vector2(100, 8));
        info.TextYou = you.AddComponent<Label>();
        info.TextYou.FontSize = 36;
        info.TextYou.Alignment = TextAlignment.Left;
        info.TextYou.Color = UiKit.TextColor;
        info.TextYou.Wrap = false;
        info.TextYou.PlateColourRuns = true;
        var level = UiKit.Node("TextLevel", panel, UiKit.TopLeft, new Vector2(544, 44), new Vector2(100, 60));
        info.TextLevel = level.AddComponent<Label>();
        info.TextLevel.FontSize = 28;
        info.TextLevel.Alignment = TextAlignment.Left;
        info.TextLevel.Color = UiKit.TextColor.Scaled(0.82f);
        info.TextLevel.Wrap = false;
    }

    /// <summary>
    /// Settings and the key list on the left, the ways on (resume, menu, quit, feedback) on the right.
    /// Quit is a desktop button: a phone leaves a game its own way.
    /// </summary>
    private static GameObject BuildPauseWindow(GameObject canvas, TranslateControllerGame texts, MatchKeys keys)
    {
        var (window, panel) = UiKit.Window(canvas, "WindowPause", new Vector2(1240, 800));
        texts.TextPause = UiKit.Heading(panel, "TextPause", "Pause");
        const float Left = -300, Right = 330;
        var column = UiKit.SettingsColumn(canvas, panel, new Vector2(Left, 136), 0.8f, out float bottom);
        (texts.TextMusic, texts.TextSounds, texts.TextColourVision, texts.TextFullScreen) = (column.Music, column.Sounds, column.ColourVision, column.FullScreen);

        // The keys of a desktop build; a phone has none of them.
        if (!Application.IsMobilePlatform) texts.TextKeys = UiKit.KeyList(panel, new Vector2(Left, bottom + 24), new Vector2(580, 236), 22);

        var buttonSize = new Vector2(440, 88);
        (_, texts.TextResume) = UiKit.Button(panel, "ButtonResume", "Resume", SpriteShape.Play, UiKit.Top, buttonSize, new Vector2(Right, 150), keys.ClosePause, click: true);
        (_, texts.TextMainMenu) = UiKit.Button(panel, "ButtonMenu", "Main menu", SpriteShape.Home, UiKit.Top, buttonSize, new Vector2(Right, 254),
            () => window.GetComponent<BackMenu>()?.BackToMenu(), UiKit.QuietButtonColor, click: true);
        window.AddComponent<BackMenu>();
        if (!Application.IsMobilePlatform)
        {
            // Leaving through the engine's quit runs the same quit steps as closing the window: the profile is saved.
            (_, texts.TextQuit) = UiKit.Button(panel, "ButtonQuit", "Quit", SpriteShape.Cross, UiKit.Top, buttonSize, new Vector2(Right, 358),
                Application.Quit, UiKit.QuietButtonColor, click: true);
        }
        (_, texts.TextSendFeedback) = UiKit.Button(panel, "ButtonFeedback", "Send feedback", SpriteShape.Mail, UiKit.Top, buttonSize, new Vector2(Right, 462),
            () => HudController.instance?.SendMail(), UiKit.QuietButtonColor, click: true);
        // Under the feedback button, hidden until the mail could not be opened.
        var mailFailed = UiKit.Node("TextMailFailed", panel, UiKit.Top, new Vector2(540, 80), new Vector2(Right, 560));
        var mailFailedText = mailFailed.AddComponent<Label>();
        mailFailedText.Text = "No mail program could be opened.";
        mailFailedText.FontSize = 24;
        mailFailedText.Color = UiKit.Gold;
        mailFailed.SetActive(false);
        texts.TextMailFailed = mailFailedText;
        return window;
    }

    private readonly record struct ResultLabels(Label Heading, Label? NextLevel, Label? Replay, Label WatchReplay, Label Menu);

    /// <summary>
    /// Result windows are wide enough for the summary on both sides of the top list (which moves to the centre when
    /// the window opens) and still fit a 4:3 or a square window; heading and outcome above, buttons below.
    /// </summary>
    internal static readonly Vector2 ResultPanelSize = new(1400, 800);

    /// <summary>Screen kept free around the largest window when the windows shrink to fit.</summary>
    private const float WindowMargin = 40;

    private const float ResultButtonWidth = 280, ResultButtonGap = 16;

    /// <summary>Centres the result window's buttons that are still shown, in their order, on the panel's bottom.</summary>
    private static void CentreButtons(List<Button> shown)
    {
        float total = shown.Count * ResultButtonWidth + (shown.Count - 1) * ResultButtonGap;
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i].GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchoredPosition = new Vector2(-total / 2 + ResultButtonWidth / 2 + i * (ResultButtonWidth + ResultButtonGap), rect.AnchoredPosition.Y);
        }
    }

    private static GameObject BuildResultWindow(GameObject canvas, string name, string heading, bool win, out ResultLabels labels)
    {
        var (window, panel) = UiKit.Window(canvas, name, ResultPanelSize);
        var headingLabel = UiKit.Heading(panel, "Text" + name, heading);
        headingLabel.Color = win ? UiKit.Gold : new Color(1f, 0.45f, 0.4f);
        // The middle of the panel is left free: the top list moves there when the window opens.
        BuildMatchSummary(panel);
        window.AddComponent<BackMenu>();
        var buttons = new List<(string Name, string Caption, SpriteShape Icon, Action Click, Color Color)>();
        // After a win, playing again starts the next level, as Next level does; the second button watches the match
        // instead. After a defeat, Replay plays the same level again.
        if (win) buttons.Add(("ButtonNextLevel", "Next level", SpriteShape.Next, () => SceneController.instance?.StartScene(1), UiKit.ButtonColor));
        else buttons.Add(("ButtonReplay", "Replay", SpriteShape.Retry, () => SceneController.instance?.Restart(), UiKit.ButtonColor));
        buttons.Add(("ButtonWatchReplay", "Watch replay", SpriteShape.Eye, () => SceneController.instance?.WatchReplay(), UiKit.QuietButtonColor));
        buttons.Add(("ButtonMenu", "Menu", SpriteShape.Home, () => window.GetComponent<BackMenu>()?.BackToMenu(), UiKit.QuietButtonColor));
        float width = ResultButtonWidth, gap = ResultButtonGap, total = buttons.Count * width + (buttons.Count - 1) * gap;
        var captions = new Label[buttons.Count];
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            // Next level starts a match, which clicks by itself.
            (_, captions[i]) = UiKit.Button(panel, b.Name, b.Caption, b.Icon, UiKit.Bottom, new Vector2(width, 88),
                new Vector2(-total / 2 + width / 2 + i * (width + gap), -36), b.Click, b.Color, click: b.Name != "ButtonNextLevel");
            // A long caption ("Следующий уровень") takes two lines rather than a size too small to read.
            captions[i].FontSize = 30;
            captions[i].Wrap = true;
        }
        labels = win
            ? new ResultLabels(headingLabel, captions[0], null, captions[1], captions[2])
            : new ResultLabels(headingLabel, null, captions[0], captions[1], captions[2]);
        return window;
    }

    /// <summary>
    /// The summary panel: the outcome under the heading, the match's figures left of the top list, and the graph of
    /// bases per faction right of it. Lines are 4 units thick, a change of owner per 1/150 of the width at most.
    /// </summary>
    private static MatchSummary BuildMatchSummary(GameObject panel)
    {
        var root = UiKit.Stretched("MatchSummary", panel);
        var summary = root.AddComponent<MatchSummary>();
        summary.LineThickness = 4;
        summary.GraphColumns = 150;
        summary.LegendColumns = 3;
        summary.LegendFontSize = 22;

        var outcome = UiKit.Node("TextOutcome", root, UiKit.Top, new Vector2(1300, 56), new Vector2(0, 134));
        summary.TextOutcome = outcome.AddComponent<Label>();
        summary.TextOutcome.FontSize = 36;
        summary.TextOutcome.Color = UiKit.TextColor;
        summary.TextOutcome.Wrap = false;
        summary.TextOutcome.PlateColourRuns = true;

        var stats = UiKit.Node("Stats", root, UiKit.Centre, new Vector2(450, 262), new Vector2(-445, 0));
        UiKit.Panel(stats, UiKit.PanelColor, 20);
        summary.TextStatsCaptions = UiKit.Text(stats, "TextStatsCaptions", string.Empty, 30, TextAlignment.Left, inset: 22);
        summary.TextStatsCaptions.Wrap = false;
        summary.TextStatsValues = UiKit.Text(stats, "TextStatsValues", string.Empty, 30, TextAlignment.Right, inset: 22);
        summary.TextStatsValues.Wrap = false;
        summary.TextStatsValues.Color = UiKit.Gold;

        // Graph block: title, plot with its axis labels, legend; 450 x 400 right of the top list.
        var block = UiKit.Node("Graph", root, UiKit.Centre, new Vector2(450, 400), new Vector2(445, 0));
        var title = UiKit.Node("TextGraphTitle", block, UiKit.Top, new Vector2(450, 40), Vector2.Zero);
        summary.TextGraphTitle = title.AddComponent<Label>();
        summary.TextGraphTitle.FontSize = 28;
        summary.TextGraphTitle.Color = UiKit.TextColor;
        var frame = UiKit.Node("GraphFrame", block, UiKit.TopRight, new Vector2(400, 240), new Vector2(0, 48));
        UiKit.Panel(frame, UiKit.PanelColor, 8);
        var plot = UiKit.Node("GraphPlot", frame, UiKit.Centre, new Vector2(384, 224), Vector2.Zero);
        summary.Graph = plot;
        // Bases on the left of the frame (all of them at the top), match time under it.
        summary.TextAxisTop = AxisLabel(block, "TextAxisTop", UiKit.TopLeft, 42, new Vector2(0, 48), TextAlignment.TopRight);
        summary.TextAxisBottom = AxisLabel(block, "TextAxisBottom", UiKit.TopLeft, 42, new Vector2(0, 256), TextAlignment.BottomRight);
        summary.TextAxisStart = AxisLabel(block, "TextAxisStart", UiKit.TopLeft, 140, new Vector2(50, 292), TextAlignment.TopLeft);
        summary.TextAxisEnd = AxisLabel(block, "TextAxisEnd", UiKit.TopRight, 140, new Vector2(0, 292), TextAlignment.TopRight);
        summary.Legend = UiKit.Node("Legend", block, UiKit.TopLeft, new Vector2(450, 70), new Vector2(0, 330));
        return summary;

        static Label AxisLabel(GameObject parent, string name, Vector2 anchor, float width, Vector2 offset, TextAlignment alignment)
        {
            var go = UiKit.Node(name, parent, anchor, new Vector2(width, 32), offset);
            var label = go.AddComponent<Label>();
            label.FontSize = 24;
            label.Alignment = alignment;
            label.Wrap = false;
            label.Color = UiKit.TextColor.WithAlpha(0.75f);
            return label;
        }
    }

    /// <summary>The sign-in indicator: two radial fills in the middle of the screen, hidden until a sign-in wait starts.</summary>
    internal static InfinityCirlceLoader BuildLoader(GameObject canvas)
    {
        var go = UiKit.Node("InfinityCirlceLoader", canvas, UiKit.Centre, new Vector2(140, 140), Vector2.Zero);
        var loader = go.AddComponent<InfinityCirlceLoader>();
        loader.CircleLoading1 = Circle("CircleLoading1", 140, new Color(1, 1, 1, 0.9f));
        loader.CircleLoading2 = Circle("CircleLoading2", 100, UiKit.ButtonColor);
        // One phase takes 25 frames at this step, a whole turn of both circles under two seconds at 60 fps.
        loader.SpeedUpdateLoadingCircles = 0.04f;
        loader.EndLoading();
        go.SetActive(false);
        return loader;

        Image Circle(string name, float size, Color color)
        {
            var c = UiKit.Node(name, go, UiKit.Centre, new Vector2(size, size), Vector2.Zero);
            var image = c.AddComponent<Image>();
            image.Sprite = new Sprite(name, SpriteShape.Ring, color);
            image.FillMethod = FillMethod.Radial;
            image.RaycastTarget = false;
            return image;
        }
    }
}
