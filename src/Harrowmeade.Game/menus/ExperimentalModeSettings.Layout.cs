/*
 * Builds the sandbox window and wires its controls to the settings component, which does the
 * loading and storing. Build adds that component first, then makes the rows through Row and
 * FactionRow; a row creates a caption, a slider and a value label, and subscribes the component's
 * matching update method to the slider. The slider and value label go into the component's fields,
 * the caption into texts. The Range fields become the sliders' ends, so they also limit what the
 * screen can store. No setting is read here: the value labels hold "0" until the component loads
 * the profile.
 */
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The sandbox window: the mode's switch, then the world's settings on the left and each faction's spawn chance on the
/// right; a blocker covers both while the mode is off. Ranges: a world of 1 to 20 platforms per side, event chance 0 to
/// 1, speeds 1 to 20, a spawn every 0.5 to 20 s, time 0.25 to 5 times as fast, chances 0 to 100 (stored whole). A new
/// profile's values (2, 0.025, 6, 5, 1, 6, 50) lie inside.
/// </summary>
public sealed partial class ExperimentalModeSettings
{
    internal static readonly Vector2 WindowSize = new(1180, 600);

    /// <summary>
    /// The ends of one slider, copied into it by Row. Inside this class the name hides
    /// System.Range.
    /// </summary>
    internal sealed record Range(float Min, float Max);

    internal static readonly Range WorldSize = new(1, 20);
    internal static readonly Range ProbalityOfEvents = new(0, 1);
    internal static readonly Range SpeedBalls = new(1, 20);
    internal static readonly Range TimeSpawnBalls = new(0.5f, 20);
    internal static readonly Range TimeScale = new(0.25f, 5);
    internal static readonly Range EnemySpeed = new(1, 20);
    /// <summary>
    /// Shared by the seven share sliders. Each is stored on its own; nothing in this class makes
    /// them add up to 100.
    /// </summary>
    internal static readonly Range ChanceSpawn = new(0, 100);

    /// <summary>
    /// The right column's seven rows take 7 * 50 = 350 of height. Adding an eighth row means
    /// growing the area and the window too, since the area's height is written with a 7.
    /// </summary>
    private const float RowHeight = 50, ColumnWidth = 540;

    internal static GameObject Build(GameObject canvas, MenuController menu, TranslateControllerMenu texts)
    {
        var (window, panel) = UiKit.Window(canvas, "WindowExperimentalMode", WindowSize);
        texts.TextExperimentalMode = UiKit.Heading(panel, "TextExperimentalMode", "Sandbox", 0.6f);
        UiKit.CloseButton(panel, () => menu.SetActiveObject(window));
        texts.TextExperimentalModeDescription = UiKit.TextAt(panel, "TextExperimentalModeDescription",
            "Shape the world your way: size, speeds, time and the factions' strength. Wins here do not raise your level.", 22,
            UiKit.Top, new Vector2(WindowSize.X - 120, 50), new Vector2(0, 86));
        texts.TextExperimentalModeDescription.Color = UiKit.DimTextColor;

        // Added before the rows because their listeners are methods bound to this instance. The
        // methods read the slider fields when they are called, so it does not matter that those
        // fields are still empty here.
        var settings = panel.AddComponent<ExperimentalModeSettings>();
        // The switch starts off whatever the profile says; OnStart moves it to the stored mode.
        var (toggle, toggleCaption) = UiKit.Switch(panel, "ToggleMode", "Sandbox mode", SpriteShape.Lightning, new Vector2(0, 146), on: false, 0.72f);
        texts.TextExperimentalModeToggle = toggleCaption;
        settings.ToggleMode = toggle;
        toggle.AddListener(_ => settings.UpdateSettingsToggleMode());

        // Two columns and a gap of 40 make 1120, which leaves 60 of the window's 1180. The height
        // is 350 + 16 = 366, so from an offset of 214 the area ends at 580, inside the window's
        // 600.
        var area = UiKit.Node("Settings", panel, UiKit.Top, new Vector2(2 * ColumnWidth + 40, 7 * RowHeight + 16), new Vector2(0, 214));
        var left = UiKit.Node("General", area, UiKit.TopLeft, new Vector2(ColumnWidth, 7 * RowHeight), new Vector2(0, 8));
        // The left column fills rows 0 to 5 and the right one rows 0 to 6. Each assignment below
        // relies on the order of Row's result: slider, value label, caption.
        var right = UiKit.Node("Chances", area, UiKit.TopRight, new Vector2(ColumnWidth, 7 * RowHeight), new Vector2(0, 8));

        (settings.SliderWorldSize, settings.TextWorldSizeNumber, texts.TextExperimentalWorldSize) =
            Row(left, 0, "WorldSize", "World size", WorldSize, settings.UpdateWorldSize);
        (settings.SliderProbalityOfEvents, settings.TextProbalityOfEventsNumber, texts.TextExperimentalProbalityOfEventsNumber) =
            Row(left, 1, "ProbalityOfEvents", "Event chance", ProbalityOfEvents, settings.UpdateProbalityOfEvents);
        (settings.SliderSpeedBalls, settings.TextSpeedBallsNumber, texts.TextExperimentalSpeedBallsNumber) =
            Row(left, 2, "SpeedBalls", "Your ball speed", SpeedBalls, settings.UpdateSpeedBalls);
        (settings.SliderTimeSpawnBalls, settings.TextTimeSpawnBallsNumber, texts.TextExperimentalTimeSpawnBallsNumber) =
            Row(left, 3, "TimeSpawnBalls", "Spawn time, s", TimeSpawnBalls, settings.UpdateTimeSpawnBalls);
        (settings.SliderTimeScale, settings.TextTimeScaleNumber, texts.TextExperimentalTimeScaleNumber) =
            Row(left, 4, "TimeScale", "Time scale", TimeScale, settings.UpdateTimeScale);
        (settings.SliderEnemySpeed, settings.TextEnemySpeedNumber, texts.TextExperimentalEnemySpeedNumber) =
            Row(left, 5, "EnemySpeed", "Enemy speed", EnemySpeed, settings.UpdateEnemySpeed);

        // What the right-hand numbers are: each colour's share in the draw of the bases' first owners.
        texts.TextExperimentalChancesHeading = UiKit.TextAt(panel, "TextExperimentalChancesHeading", "Share of bases, %", 22, UiKit.Top,
            new Vector2(280, 30), new Vector2(ColumnWidth + 20 - 140, 184), TextAlignment.Right);
        texts.TextExperimentalChancesHeading.Color = UiKit.DimTextColor;
        (settings.SliderChanceSpawnPlayer, settings.TextChanceSpawnPlayerNumber, texts.TextExperimentalChanceSpawnPlayer) =
            Row(right, 0, "ChanceSpawnPlayer", "Your bases", ChanceSpawn, settings.UpdateChanceSpawnPlayer, UiKit.Gold);
        (settings.SliderChanceSpawnWhite, settings.TextChanceSpawnWhiteNumber, texts.TextExperimentalChanceSpawnWhite) =
            FactionRow(right, 1, Fractions.White, settings.UpdateChanceSpawnWhite);
        (settings.SliderChanceSpawnBlue, settings.TextChanceSpawnBlueNumber, texts.TextExperimentalChanceSpawnBlue) =
            FactionRow(right, 2, Fractions.Blue, settings.UpdateChanceSpawnBlue);
        (settings.SliderChanceSpawnRed, settings.TextChanceSpawnRedNumber, texts.TextExperimentalChanceSpawnRed) =
            FactionRow(right, 3, Fractions.Red, settings.UpdateChanceSpawnRed);
        (settings.SliderChanceSpawnOrange, settings.TextChanceSpawnOrangeNumber, texts.TextExperimentalChanceSpawnOrange) =
            FactionRow(right, 4, Fractions.Orange, settings.UpdateChanceSpawnOrange);
        (settings.SliderChanceSpawnGreen, settings.TextChanceSpawnGreenNumber, texts.TextExperimentalChanceSpawnGreen) =
            FactionRow(right, 5, Fractions.Green, settings.UpdateChanceSpawnGreen);
        (settings.SliderChanceSpawnYellow, settings.TextChanceSpawnYellowNumber, texts.TextExperimentalChanceSpawnYellow) =
            FactionRow(right, 6, Fractions.Yellow, settings.UpdateChanceSpawnYellow);

        // Has to come after the rows: it copies the captions and sliders out of texts and
        // settings, and these are filled only by the assignments above. Each entry pairs a faction
        // with its own row, so a new faction row needs an entry here as well.
        var mark = panel.AddComponent<SandboxYouMark>();
        (mark.PlayerCaption, mark.PlayerSlider) = (texts.TextExperimentalChanceSpawnPlayer, settings.SliderChanceSpawnPlayer);
        mark.Rows =
        [
            new() { Fraction = Fractions.White, Caption = texts.TextExperimentalChanceSpawnWhite, Slider = settings.SliderChanceSpawnWhite },
            new() { Fraction = Fractions.Blue, Caption = texts.TextExperimentalChanceSpawnBlue, Slider = settings.SliderChanceSpawnBlue },
            new() { Fraction = Fractions.Red, Caption = texts.TextExperimentalChanceSpawnRed, Slider = settings.SliderChanceSpawnRed },
            new() { Fraction = Fractions.Orange, Caption = texts.TextExperimentalChanceSpawnOrange, Slider = settings.SliderChanceSpawnOrange },
            new() { Fraction = Fractions.Green, Caption = texts.TextExperimentalChanceSpawnGreen, Slider = settings.SliderChanceSpawnGreen },
            new() { Fraction = Fractions.Yellow, Caption = texts.TextExperimentalChanceSpawnYellow, Slider = settings.SliderChanceSpawnYellow },
        ];

        // Over the sliders while the mode is off: it takes the pointer, so nothing under it can be changed.
        var blocker = UiKit.Stretched("Blocker", area);
        UiKit.Panel(blocker, new Color(0.10f, 0.12f, 0.17f, 0.9f), 16, takesPointer: true);
        texts.TextExperimentalModeBlock = UiKit.Text(blocker, "TextExperimentalModeBlock", "Switch the mode on to change the settings", 26, TextAlignment.Center, inset: 24);
        // Handed over as built; the component's UpdateSettingsToggleMode later hides it or shows
        // it to match the switch. It is a child of the settings area, so the mode's switch and the
        // close button, which sit on the panel, stay outside it.
        settings.Blocker = blocker;
        return window;
    }

    /// <summary>
    /// Looks up the faction's text colour as a hex string and parses it; white stands in when the
    /// parse gives null.
    /// </summary>
    private static Color Faction(Fractions f) => Color.FromHex(new ColorsFraction().GetColorTextFraction(f)) ?? Color.White;

    /// <summary>A faction's row, kept in the colour the scene's palette gives it (the colour-vision switch changes it).</summary>
    private static (Slider Slider, Label Value, Label Caption) FactionRow(GameObject column, int index, Fractions f, Action update)
    {
        // The faction's name completes the node names: White gives "RowChanceSpawnWhite" and
        // "SliderChanceSpawnWhite". It is also the first caption, and the colour passed here is
        // only the starting one.
        var parts = Row(column, index, "ChanceSpawn" + f, f.ToString(), ChanceSpawn, update, Faction(f));
        // Holds the faction with the two parts that carry its colour, the caption and the slider,
        // so both can be recoloured after the row is built.
        var accent = parts.Caption.GameObject.AddComponent<FactionAccent>();
        accent.Fraction = f;
        accent.Caption = parts.Caption;
        accent.Slider = parts.Slider;
        return parts;
    }

    /// <summary>Caption, slider and value of one setting. The sliders are continuous; the screen truncates and snaps where it stores whole numbers.</summary>
    private static (Slider Slider, Label Value, Label Caption) Row(GameObject column, int index, string name, string caption, Range range, Action update, Color? accent = null)
    {
        // Rows are placed by index alone: index 3 starts at 3 * 50 = 150. Two rows given the same
        // index in one column would lie on top of each other.
        var row = UiKit.Node("Row" + name, column, UiKit.TopLeft, new Vector2(ColumnWidth, RowHeight), new Vector2(0, index * RowHeight));
        var captionLabel = UiKit.TextAt(row, "TextExperimental" + name, caption, 22, new Vector2(0, 0.5f), new Vector2(250, RowHeight), new Vector2(0, 0), TextAlignment.Left);
        captionLabel.Wrap = false;
        // Without an accent the caption keeps the colour UiKit gave it, and the slider below falls
        // back to the button colour.
        if (accent is Color c) captionLabel.Color = c;
        // Across the 540 of a row the caption takes 0 to 250, the slider 258 to 430 and the value
        // the last 104, from 436. Widening one of them means moving the others.
        var sliderGo = UiKit.Node("Slider" + name, row, new Vector2(0, 0.5f), new Vector2(172, 26), new Vector2(258, 0));
        var slider = sliderGo.AddComponent<Slider>();
        slider.MinValue = range.Min;
        slider.MaxValue = range.Max;
        slider.FillColor = accent ?? UiKit.ButtonColor;
        // Subscribed after the range is set, so nothing the two range assignments do to the value
        // can reach update and be stored.
        slider.AddListener(_ => update());
        // Wide enough for the longest value the float format writes ("2.711364").
        var value = UiKit.TextAt(row, "Text" + name + "Number", "0", 23, new Vector2(1, 0.5f), new Vector2(104, RowHeight), Vector2.Zero, TextAlignment.Right);
        value.Wrap = false;
        return (slider, value, captionLabel);
    }
}
