using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The game scene's overlay at the 1920 x 1080 reference: coins top-left, pause top-right with the top list under it,
/// the chat log bottom-left (the mini camera takes the bottom-right corner), and the centred windows on a dimmed backdrop.
/// </summary>
internal static class GameHud
{
    /// <summary>How long the steering hint at the start of a match takes to fade away (seconds).</summary>
    public const float FadeOutTime = 6f;

    /// <summary>Mini camera viewport: a 330-unit square 24 units from the bottom-right corner at 1920 x 1080.</summary>
    public static readonly RectF MiniMapViewport = new(1 - 354f / 1920, 1 - 354f / 1080, 330f / 1920, 330f / 1080);

    public static HudController Build(TranslateControllerGame texts)
    {
        var canvas = UiKit.CanvasRoot("HudCanvas", 0);
        var hud = canvas.AddComponent<HudController>();
        hud.fadeOutTime = FadeOutTime;

        // Coins
        var coins = UiKit.Node("Coins", canvas, UiKit.TopLeft, new Vector2(250, 84), new Vector2(24, 24));
        UiKit.Panel(coins, UiKit.PanelColor, 20);
        UiKit.Icon(coins, "CoinIcon", SpriteShape.Coin, UiKit.Gold, new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(16, 0));
        var coinText = UiKit.Node("TextCoins", coins, new Vector2(0, 0.5f), new Vector2(160, 84), new Vector2(84, 0));
        hud.TextCoins = coinText.AddComponent<Label>();
        hud.TextCoins.Text = "0";
        hud.TextCoins.FontSize = 46;
        hud.TextCoins.Alignment = TextAlignment.Left;
        hud.TextCoins.Color = UiKit.Gold;

        // Experimental-mode marker, top centre
        var block = UiKit.Node("BlockExperimentalMode", canvas, UiKit.Top, new Vector2(520, 70), new Vector2(0, 24));
        UiKit.Panel(block, new Color(0.55f, 0.2f, 0.75f, 0.85f), 20);
        texts.TextBlockExperimentMode = UiKit.Text(block, "TextBlockExperimentMode", "Experimental mode", 36, TextAlignment.Center);
        block.SetActive(false);
        hud.BlockExperimentalMode = block;

        // Pause button in the corner, top list under it
        GameObject? pauseWindow = null;
        UiKit.IconButton(canvas, "ButtonPause", SpriteShape.Pause, UiKit.TopRight, 96, new Vector2(-24, 24), () =>
        {
            if (pauseWindow is null || pauseWindow.ActiveSelf) return;
            pauseWindow.SetActive(true);
            SceneController.instance?.PauseScene();
        });

        var top = UiKit.Node("TopPlayers", canvas, UiKit.TopRight, new Vector2(380, 262), new Vector2(-24, 136));
        UiKit.Panel(top, UiKit.PanelColor, 20);
        var rows = new Label[5];
        for (int i = 0; i < 5; i++)
        {
            var row = UiKit.Node("Top" + (i + 1), top, UiKit.TopLeft, new Vector2(340, 46), new Vector2(24, 18 + i * 46));
            var label = row.AddComponent<Label>();
            label.FontSize = 36;
            label.Alignment = TextAlignment.Left;
            label.Color = UiKit.TextColor;
            label.Wrap = false;
            rows[i] = label;
        }
        (hud.Top1, hud.Top2, hud.Top3, hud.Top4, hud.Top5) = (rows[0], rows[1], rows[2], rows[3], rows[4]);
        hud.TopPlayers = top;

        // Chat log, bottom-left; the newest lines stay in view
        var chat = UiKit.Node("Chat", canvas, UiKit.BottomLeft, new Vector2(780, 250), new Vector2(24, -24));
        UiKit.Panel(chat, UiKit.PanelColor.WithAlpha(0.55f), 20);
        hud.TextChat = UiKit.Text(chat, "TextChat", "- Capture every base to win!", 28, TextAlignment.BottomLeft, inset: 16);
        hud.TextChat.ShowNewest = true;
        texts.TextStartChat = hud.TextChat;

        // Steering hint, fading out
        var hintGo = UiKit.Node("Hint", canvas, UiKit.Bottom, new Vector2(900, 60), new Vector2(0, -380));
        var hint = hintGo.AddComponent<Label>();
        hint.Text = "Hold the left mouse button on the field to lead your army";
        hint.FontSize = 34;
        hint.Color = UiKit.TextColor;
        var fade = hintGo.AddComponent<GradualFadeOut>();
        fade.FadeOnStart = true;
        texts.TextHint = hint;

        // Windows, drawn over the rest
        pauseWindow = BuildPauseWindow(canvas, texts);
        hud.WindowWin = BuildResultWindow(canvas, "WindowWin", "Victory!", win: true, out var win);
        (texts.TextWin, texts.TextNextLevel, texts.TextReplayWin, texts.TextMenuWin) = (win.Heading, win.NextLevel, win.Replay, win.Menu);
        hud.WindowDefeat = BuildResultWindow(canvas, "WindowDefeat", "Defeat", win: false, out var defeat);
        (texts.TextDefeat, texts.TextReplayDefeat, texts.TextMenuDefeat) = (defeat.Heading, defeat.Replay, defeat.Menu);
        var connection = BuildConnectionWindow(canvas);
        hud.WindowUnableToConnect = connection.Window;
        (texts.TextUnnableToConnectHeading, texts.TextUnnableToConnect, texts.TextOk) = (connection.Heading, connection.Text, connection.Ok);
        return hud;
    }

    private static GameObject BuildPauseWindow(GameObject canvas, TranslateControllerGame texts)
    {
        var (window, panel) = UiKit.Window(canvas, "WindowPause", new Vector2(700, 720));
        texts.TextPause = UiKit.Heading(panel, "TextPause", "Pause");
        var (musicSwitch, music) = UiKit.Switch(panel, "Music", "Music", SpriteShape.Music, new Vector2(0, 160), on: true);
        var (soundsSwitch, sounds) = UiKit.Switch(panel, "Sounds", "Sounds", SpriteShape.Sound, new Vector2(0, 250), on: true);
        texts.TextMusic = music;
        texts.TextSounds = sounds;
        // The settings sit on the always-active canvas: the window starts hidden, and the switches must show the
        // profile's choice from the scene's start.
        var settings = canvas.AddComponent<AudioSettings>();
        settings.ToggleMusics = musicSwitch;
        settings.ToggleSounds = soundsSwitch;
        musicSwitch.AddListener(_ => settings.SetMusic());
        soundsSwitch.AddListener(_ => settings.SetSounds());
        (_, texts.TextResume) = UiKit.Button(panel, "ButtonResume", "Resume", SpriteShape.Play, UiKit.Top, new Vector2(440, 88), new Vector2(0, 360), () =>
        {
            window.SetActive(false);
            SceneController.instance?.PlayScene();
        });
        (_, texts.TextMainMenu) = UiKit.Button(panel, "ButtonMenu", "Main menu", SpriteShape.Home, UiKit.Top, new Vector2(440, 88), new Vector2(0, 464),
            () => window.GetComponent<BackMenu>()?.BackToMenu(), UiKit.QuietButtonColor);
        window.AddComponent<BackMenu>();
        (_, texts.TextSendFeedback) = UiKit.Button(panel, "ButtonFeedback", "Send feedback", SpriteShape.Mail, UiKit.Top, new Vector2(440, 88), new Vector2(0, 568),
            () => HudController.instance?.SendMail(), UiKit.QuietButtonColor);
        return window;
    }

    private readonly record struct ResultLabels(Label Heading, Label? NextLevel, Label Replay, Label Menu);

    /// <summary>
    /// Result windows are wide enough for the summary on both sides of the top list (which moves to the centre when
    /// the window opens) and still fit a 4:3 or a square window; heading and outcome above, buttons below.
    /// </summary>
    public static readonly Vector2 ResultPanelSize = new(1400, 800);

    private static GameObject BuildResultWindow(GameObject canvas, string name, string heading, bool win, out ResultLabels labels)
    {
        var (window, panel) = UiKit.Window(canvas, name, ResultPanelSize);
        var headingLabel = UiKit.Heading(panel, "Text" + name, heading);
        headingLabel.Color = win ? UiKit.Gold : new Color(1f, 0.45f, 0.4f);
        // The middle of the panel is left free: the top list moves there when the window opens.
        BuildMatchSummary(panel);
        window.AddComponent<BackMenu>();
        var buttons = new List<(string Name, string Caption, SpriteShape Icon, Action Click, Color Color)>();
        if (win) buttons.Add(("ButtonNextLevel", "Next level", SpriteShape.Next, () => SceneController.instance?.StartScene(1), UiKit.ButtonColor));
        buttons.Add(("ButtonReplay", "Replay", SpriteShape.Retry, () => SceneController.instance?.Restart(), win ? UiKit.QuietButtonColor : UiKit.ButtonColor));
        buttons.Add(("ButtonMenu", "Menu", SpriteShape.Home, () => window.GetComponent<BackMenu>()?.BackToMenu(), UiKit.QuietButtonColor));
        float width = 250, gap = 16, total = buttons.Count * width + (buttons.Count - 1) * gap;
        var captions = new Label[buttons.Count];
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            (_, captions[i]) = UiKit.Button(panel, b.Name, b.Caption, b.Icon, UiKit.Bottom, new Vector2(width, 88),
                new Vector2(-total / 2 + width / 2 + i * (width + gap), -36), b.Click, b.Color);
        }
        labels = win
            ? new ResultLabels(headingLabel, captions[0], captions[1], captions[2])
            : new ResultLabels(headingLabel, null, captions[0], captions[1]);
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

    internal static (GameObject Window, Label Heading, Label Text, Label Ok) BuildConnectionWindow(GameObject canvas)
    {
        var (window, panel) = UiKit.Window(canvas, "WindowUnableToConnect", new Vector2(700, 420));
        var heading = UiKit.Heading(panel, "TextUnnableToConnectHeading", "No connection");
        var body = UiKit.Node("TextUnnableToConnect", panel, UiKit.Centre, new Vector2(600, 140), new Vector2(0, -10));
        var text = body.AddComponent<Label>();
        text.Text = "Unable to reach the game services. Check the connection and try again.";
        text.FontSize = 32;
        text.Color = UiKit.TextColor;
        var (_, ok) = UiKit.Button(panel, "ButtonClose", "OK", SpriteShape.Check, UiKit.Bottom, new Vector2(260, 84), new Vector2(0, -32), () => window.SetActive(false));
        return (window, heading, text, ok);
    }

    /// <summary>The sign-in indicator: two radial fills in the middle of the screen, hidden until a sign-in wait starts.</summary>
    public static InfinityCirlceLoader BuildLoader(GameObject canvas)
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
