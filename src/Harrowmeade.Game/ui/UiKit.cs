using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The few widget shapes both scenes are built from. Sizes are in canvas units: the game's HUD and the menu's overlay
/// use a 1920 x 1080 reference, the menu's screens a 1280 x 720 one (their rows follow the faction buttons' spacing,
/// which would be too small to read on the finer reference).
/// </summary>
internal static class UiKit
{
    public static readonly Color PanelColor = new(0.08f, 0.10f, 0.14f, 0.78f);
    public static readonly Color WindowColor = new(0.13f, 0.16f, 0.22f, 0.97f);
    public static readonly Color Backdrop = new(0, 0, 0, 0.6f);
    public static readonly Color ButtonColor = new(0.22f, 0.48f, 0.85f);
    public static readonly Color QuietButtonColor = new(0.30f, 0.34f, 0.42f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f);
    public static readonly Color Gold = new(1f, 0.83f, 0.25f);

    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static readonly Color DimTextColor = new(0.72f, 0.76f, 0.84f);

    /// <summary>The HUD's canvases are laid out at 1920 x 1080 and scaled halfway between the window's width and height.</summary>
    public const float ReferenceWidth = 1920, ReferenceHeight = 1080, MatchWidthOrHeight = 0.5f;

    /// <summary>The scale of a 1920 x 1080 canvas in a window of this size.</summary>
    public static float Scale(int screenWidth, int screenHeight) =>
        Canvas.ScaleFactor(screenWidth, screenHeight, ReferenceWidth, ReferenceHeight, MatchWidthOrHeight);

    public static GameObject CanvasRoot(string name, int sortOrder, float referenceWidth = ReferenceWidth, float referenceHeight = ReferenceHeight,
        float matchWidthOrHeight = MatchWidthOrHeight)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceWidth = referenceWidth;
        canvas.ReferenceHeight = referenceHeight;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.SortOrder = sortOrder;
        return go;
    }

    public static GameObject Node(string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Pin(anchor, size, offset);
        return go;
    }

    public static GameObject Stretched(string name, GameObject parent, float inset = 0)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Stretch(inset);
        return go;
    }

    /// <summary>A decorative rectangle: it does not take the pointer, so the field under it still steers.</summary>
    public static Image Panel(GameObject go, Color color, float radius = 16, bool takesPointer = false)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = takesPointer;
        return image;
    }

    public static Label Text(GameObject parent, string name, string text, float fontSize, TextAlignment alignment, float inset = 0)
    {
        var go = Stretched(name, parent, inset);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = TextColor;
        return label;
    }

    public static Image Icon(GameObject parent, string name, SpriteShape shape, Color color, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = Node(name, parent, anchor, size, offset);
        var image = go.AddComponent<Image>();
        image.Sprite = new Sprite(name, shape, color);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The colour-blind palette's switch with its settings component on the always-active canvas (the window starts
    /// hidden, and the switch must show the stored choice from the scene's start). Returns the caption for translation.
    /// </summary>
    public static Label ColourVisionSwitch(GameObject canvas, GameObject panel, Vector2 offset, float scale = 1)
    {
        var (toggle, caption) = Switch(panel, "ColourVision", "Colour-blind", SpriteShape.Eye, offset, on: false, scale);
        var settings = canvas.AddComponent<ColourVisionSettings>();
        settings.ToggleColourVision = toggle;
        toggle.AddListener(_ => settings.SetColourVision());
        return caption;
    }

    /// <summary>What a settings column shows, for translation: the switches' captions (full screen only on a desktop).</summary>
    public sealed record SettingsLabels(AudioSettings Audio, Label Music, Label Sounds, Label ColourVision, Label? FullScreen);

    /// <summary>From a switch row to the volume slider under it, from a slider row to the next switch, and between two switches.</summary>
    public const float SwitchToSlider = 60, SliderToSwitch = 70, SwitchToSwitch = 82;

    /// <summary>
    /// The settings of a settings window, top down from <paramref name="offset"/>: music with its volume, sounds with
    /// theirs, the colour-blind palette and, on a desktop, full screen. Returns the captions and where the column ends.
    /// </summary>
    public static SettingsLabels SettingsColumn(GameObject canvas, GameObject panel, Vector2 offset, float scale, out float bottom)
    {
        float y = offset.Y;
        Vector2 At(float rowY) => new(offset.X, rowY);
        var (musicSwitch, music) = Switch(panel, "Music", "Music", SpriteShape.Music, At(y), on: true, scale);
        var (musicVolume, musicPercent) = VolumeSlider(panel, "MusicVolume", At(y += SwitchToSlider * scale), scale);
        var (soundsSwitch, sounds) = Switch(panel, "Sounds", "Sounds", SpriteShape.Sound, At(y += SliderToSwitch * scale), on: true, scale);
        var (effectsVolume, effectsPercent) = VolumeSlider(panel, "EffectsVolume", At(y += SwitchToSlider * scale), scale);

        var settings = canvas.AddComponent<AudioSettings>();
        settings.ToggleMusics = musicSwitch;
        settings.ToggleSounds = soundsSwitch;
        musicSwitch.AddListener(_ => settings.SetMusic());
        soundsSwitch.AddListener(_ => settings.SetSounds());
        // On the always-active canvas, as the switches' settings: the window starts hidden.
        var volumes = canvas.AddComponent<VolumeSettings>();
        (volumes.SliderMusicVolume, volumes.TextMusicVolume) = (musicVolume, musicPercent);
        (volumes.SliderEffectsVolume, volumes.TextEffectsVolume) = (effectsVolume, effectsPercent);
        musicVolume.AddListener(_ => volumes.SetMusicVolume());
        effectsVolume.AddListener(_ => volumes.SetEffectsVolume());

        var colourVision = ColourVisionSwitch(canvas, panel, At(y += SliderToSwitch * scale), scale);
        Label? fullScreen = null;
        // A phone's game always covers its screen.
        if (!Application.IsMobilePlatform)
        {
            Slider toggle;
            (toggle, fullScreen) = Switch(panel, "FullScreen", "Full screen", SpriteShape.RoundedSquare, At(y += SwitchToSwitch * scale), on: false, scale);
            var screen = canvas.AddComponent<FullScreenSettings>();
            screen.ToggleFullScreen = toggle;
            toggle.AddListener(_ => screen.SetFullScreen());
        }
        bottom = y + 72 * scale;
        return new SettingsLabels(settings, music, sounds, colourVision, fullScreen);
    }

    /// <summary>
    /// A 0..100 % slider under a switch: its bar starts where the switch's caption starts, its value stands on the right.
    /// </summary>
    public static (Slider Slider, Label Percent) VolumeSlider(GameObject parent, string name, Vector2 offset, float scale = 1)
    {
        var row = Node(name, parent, Top, new Vector2(520, 56) * scale, offset);
        var barGo = Node(name + "Slider", row, new Vector2(0, 0.5f), new Vector2(330, 36) * scale, new Vector2(68, 0) * scale);
        var slider = barGo.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(DisplaySettings.DefaultVolume);
        slider.FillColor = ButtonColor;
        var percentGo = Node(name + "Percent", row, new Vector2(1, 0.5f), new Vector2(110, 56) * scale, Vector2.Zero);
        var percent = percentGo.AddComponent<Label>();
        percent.Text = DisplaySettings.DefaultVolume + " %";
        percent.FontSize = 32 * scale;
        percent.Alignment = TextAlignment.Right;
        percent.Color = DimTextColor;
        percent.Wrap = false;
        return (slider, percent);
    }

    /// <summary>The desktop's keys in a box, for the settings windows; returns the text for translation.</summary>
    public static Label KeyList(GameObject panel, Vector2 offset, Vector2 size, float fontSize)
    {
        var keyList = Node("TextKeys", panel, Top, size, offset);
        Panel(keyList, PanelColor.WithAlpha(0.5f), 16);
        return Text(keyList, "TextKeysText", "", fontSize, TextAlignment.TopLeft, inset: 18);
    }

    /// <summary>A faction's symbol on its dark disc, in the faction's palette colour (see <see cref="FactionSymbols"/>).</summary>
    public static FactionSymbolImage FactionSymbol(GameObject parent, string name, Fractions fraction, Vector2 anchor, float size, Vector2 offset)
    {
        var disc = Icon(parent, name, SpriteShape.Circle, Color.White, anchor, new Vector2(size, size), offset);
        disc.Color = FactionSymbols.BadgeBackground;
        float inner = size / FactionSymbols.BadgeScale;
        var symbol = Icon(disc.GameObject, name + "Symbol", FactionSymbols.Shape(fraction), Color.White, Centre, new Vector2(inner, inner), Vector2.Zero);
        var image = symbol.GameObject.AddComponent<FactionSymbolImage>();
        image.Fraction = fraction;
        image.Image = symbol;
        return image;
    }

    /// <summary>
    /// A button with an icon on its left and a caption; the caption label is returned for translation. With
    /// <paramref name="click"/> it requests the click sound before its action: for controls whose action does not
    /// click by itself (the menu's panels, a match start and the tutorial's pages do).
    /// </summary>
    public static (Button Button, Label Caption) Button(GameObject parent, string name, string caption, SpriteShape? icon,
        Vector2 anchor, Vector2 size, Vector2 offset, Action onClick, Color? color = null, bool click = false)
    {
        var go = Node(name, parent, anchor, size, offset);
        var button = go.AddComponent<Button>();
        button.Color = color ?? ButtonColor;
        button.CornerRadius = 14;
        button.AddListener(Clicking(onClick, click));
        float textInset = 0;
        if (icon is SpriteShape shape)
        {
            float s = size.Y * 0.56f;
            Icon(go, name + "Icon", shape, TextColor, new Vector2(0, 0.5f), new Vector2(s, s), new Vector2(size.Y * 0.3f, 0));
            textInset = size.Y * 0.3f + s;
        }
        var textGo = new GameObject(name + "Caption", go.Transform);
        var rt = textGo.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Centre;
        rt.SizeDelta = new Vector2(-textInset - 12, 0);
        rt.AnchoredPosition = new Vector2(textInset / 2, 0);
        var label = textGo.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = Math.Min(36, size.Y * 0.4f);
        label.Alignment = TextAlignment.Center;
        label.Color = TextColor;
        label.Wrap = false;
        return (button, label);
    }

    private static Action Clicking(Action onClick, bool click)
    {
        if (!click) return onClick;
        return () =>
        {
            AudioController.instance?.ClickPlay();
            onClick();
        };
    }

    /// <summary>An icon-only square button; <paramref name="click"/> as for <see cref="Button"/>.</summary>
    public static Button IconButton(GameObject parent, string name, SpriteShape icon, Vector2 anchor, float size, Vector2 offset, Action onClick,
        bool click = false)
    {
        var go = Node(name, parent, anchor, new Vector2(size, size), offset);
        var button = go.AddComponent<Button>();
        button.Color = QuietButtonColor.WithAlpha(0.9f);
        button.CornerRadius = size * 0.25f;
        button.AddListener(Clicking(onClick, click));
        Icon(go, name + "Icon", icon, TextColor, Centre, new Vector2(size * 0.55f, size * 0.55f), Vector2.Zero);
        return button;
    }

    /// <summary>A 0/1 switch with its caption on the left.</summary>
    public static (Slider Switch, Label Caption) Switch(GameObject parent, string name, string caption, SpriteShape icon, Vector2 offset, bool on, float scale = 1)
    {
        var row = Node(name, parent, Top, new Vector2(520, 72) * scale, offset);
        Icon(row, name + "Icon", icon, TextColor, new Vector2(0, 0.5f), new Vector2(48, 48) * scale, new Vector2(0, 0));
        var captionGo = Node(name + "Caption", row, new Vector2(0, 0.5f), new Vector2(324, 72) * scale, new Vector2(68, 0) * scale);
        var label = captionGo.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = 36 * scale;
        label.Alignment = TextAlignment.Left;
        label.Color = TextColor;
        var sliderGo = Node(name + "Switch", row, new Vector2(1, 0.5f), new Vector2(120, 56) * scale, Vector2.Zero);
        var slider = sliderGo.AddComponent<Slider>();
        slider.IsSwitch = true;
        slider.WholeNumbers = true;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(on ? 1 : 0);
        slider.FillColor = ButtonColor;
        return (slider, label);
    }

    /// <summary>A window: a dimmed full-screen backdrop that takes the pointer, with a centred panel on it. Hidden until shown.</summary>
    public static (GameObject Window, GameObject Panel) Window(GameObject canvas, string name, Vector2 panelSize)
    {
        var window = Stretched(name, canvas);
        Panel(window, Backdrop, 0, takesPointer: true);
        var panel = Node(name + "Panel", window, Centre, panelSize, Vector2.Zero);
        Panel(panel, WindowColor, 28, takesPointer: true);
        window.SetActive(false);
        return (window, panel);
    }

    public static Label Heading(GameObject panel, string name, string text, float scale = 1)
    {
        var go = Node(name, panel, Top, new Vector2(640, 96) * scale, new Vector2(0, 28) * scale);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 64 * scale;
        label.Alignment = TextAlignment.Center;
        label.Color = TextColor;
        return label;
    }

    /// <summary>The coin count with its coin, as both scenes show it in a corner.</summary>
    public static Label CoinsCounter(GameObject canvas, Vector2 anchor, Vector2 offset)
    {
        var coins = Node("Coins", canvas, anchor, new Vector2(280, 84), offset);
        Panel(coins, PanelColor, 20);
        Icon(coins, "CoinIcon", SpriteShape.Coin, Gold, new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(16, 0));
        var coinText = Node("TextCoins", coins, new Vector2(0, 0.5f), new Vector2(180, 84), new Vector2(84, 0));
        var label = coinText.AddComponent<Label>();
        label.Text = "0";
        label.FontSize = 46;
        // A rich player's count ("2,147,483,647") gets smaller instead of losing its last digits to the next line.
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Alignment = TextAlignment.Left;
        label.Color = Gold;
        return label;
    }

    /// <summary>The window that says the game services cannot be reached; its OK button closes it.</summary>
    public static (GameObject Window, Label Heading, Label Text, Label Ok) ConnectionWindow(GameObject canvas)
    {
        var (window, panel) = Window(canvas, "WindowUnableToConnect", new Vector2(700, 420));
        var heading = Heading(panel, "TextUnnableToConnectHeading", "No connection");
        var body = Node("TextUnnableToConnect", panel, Centre, new Vector2(600, 140), new Vector2(0, -10));
        var text = body.AddComponent<Label>();
        text.Text = "Unable to reach the game services. Check the connection and try again.";
        text.FontSize = 32;
        text.Color = TextColor;
        var (_, ok) = Button(panel, "ButtonClose", "OK", SpriteShape.Check, Bottom, new Vector2(260, 84), new Vector2(0, -32), () => window.SetActive(false),
            click: true);
        return (window, heading, text, ok);
    }

    /// <summary>The square close button in a window's top-right corner: the visible way back.</summary>
    public static Button CloseButton(GameObject panel, Action onClick, float size = 44)
    {
        var button = IconButton(panel, panel.Name + "Close", SpriteShape.Cross, TopRight, size, new Vector2(-size * 0.35f, size * 0.35f), onClick);
        return button;
    }

    /// <summary>A label pinned in its parent, in the text colour.</summary>
    public static Label TextAt(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 offset,
        TextAlignment alignment = TextAlignment.Center)
    {
        var go = Node(name, parent, anchor, size, offset);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = TextColor;
        return label;
    }
}
