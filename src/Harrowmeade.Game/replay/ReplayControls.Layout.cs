/*
 * Builds the widgets of the playback bar in code and hands them to the component that drives them.
 * Build puts a ReplayControls on a fresh canvas first, because the buttons bind to its methods and
 * its fields receive the icon, sliders and labels that Refresh later updates. What is set here is
 * only the starting state: the time, the chosen speed and the seek panel follow the ReplayPlayer
 * once frames run.
 */
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The playback bar at the 1920 x 1080 reference: along the bottom from the left edge to the minimap (the chat log
/// is hidden while watching), a title with the help line at the top centre (where a sandbox match's marker was), and
/// the seek progress under it.
/// </summary>
public sealed partial class ReplayControls
{
    private const float BarHeight = 100, ButtonSide = 76;

    internal static ReplayControls Build()
    {
        var canvas = UiKit.CanvasRoot("ReplayCanvas", 2);
        var controls = canvas.AddComponent<ReplayControls>();

        var bar = UiKit.Node("ReplayBar", canvas, UiKit.BottomLeft, new Vector2(1500, BarHeight), new Vector2(24, -24));
        UiKit.Panel(bar, UiKit.PanelColor.WithAlpha(0.9f), 20, takesPointer: true);
        var left = new Vector2(0, 0.5f);
        var pause = UiKit.IconButton(bar, "ReplayPause", SpriteShape.Pause, left, ButtonSide, new Vector2(12, 0), controls.TogglePause, click: true);
        // Kept so that Refresh can swap the sprite between play and pause.
        controls.PauseIcon = pause.GameObject.GetComponentInChildren<Image>();
        var speeds = new Button[ReplayPlayer.Speeds.Length];
        // Buttons are 80 wide at a pitch of 88, from x = 100. Four of them start at 100, 188, 276
        // and 364 and end at 444, just short of the restart button at 456; a fifth would start at
        // 452 and run into it.
        for (int i = 0; i < speeds.Length; i++)
        {
            // The click handler captures this per-pass copy. Capturing i would share one variable,
            // which stands past the end of the array once the loop is done.
            int speed = ReplayPlayer.Speeds[i];
            (speeds[i], _) = UiKit.Button(bar, "ReplaySpeed" + speed, speed + "x", null, left, new Vector2(80, ButtonSide),
                new Vector2(100 + i * 88, 0), () => controls.SetSpeed(speed), UiKit.QuietButtonColor, click: true);
        }
        controls.SpeedButtons = speeds;
        UiKit.IconButton(bar, "ReplayRestart", SpriteShape.Retry, left, ButtonSide, new Vector2(456, 0), controls.Restart, click: true);

        var timeBar = UiKit.Node("ReplayTimeBar", bar, left, new Vector2(520, 36), new Vector2(552, 0));
        // No range is set here: Refresh sets MaxValue to the match length, and OnStart adds the
        // listener that turns a drag into a seek.
        var slider = timeBar.AddComponent<Slider>();
        slider.FillColor = UiKit.ButtonColor;
        slider.Color = new Color(0.2f, 0.23f, 0.3f);
        controls.TimeBar = slider;
        controls.TextTime = UiKit.TextAt(bar, "ReplayTime", "0:00 / 0:00", 32, left, new Vector2(200, BarHeight), new Vector2(1084, 0), TextAlignment.Center);
        (_, controls.TextMenu) = UiKit.Button(bar, "ReplayMenu", "Menu", SpriteShape.Home, left, new Vector2(192, ButtonSide), new Vector2(1296, 0),
            controls.Menu, UiKit.QuietButtonColor, click: true);

        var title = UiKit.Node("ReplayTitle", canvas, UiKit.Top, new Vector2(820, 92), new Vector2(0, 20));
        UiKit.Panel(title, UiKit.PanelColor, 20);
        controls.TextTitle = UiKit.TextAt(title, "ReplayTitleText", "Replay", 32, UiKit.Top, new Vector2(800, 48), new Vector2(0, 6), TextAlignment.Center);
        controls.TextTitle.Color = UiKit.Gold;
        controls.TextHelp = UiKit.TextAt(title, "ReplayHelp", "", 22, UiKit.Top, new Vector2(800, 32), new Vector2(0, 52), TextAlignment.Center);
        controls.TextHelp.Color = UiKit.DimTextColor;

        var ended = UiKit.Node("ReplayEnded", canvas, UiKit.Top, new Vector2(520, 70), new Vector2(0, 128));
        UiKit.Panel(ended, UiKit.PanelColor, 20);
        controls.TextEnded = UiKit.Text(ended, "ReplayEndedText", "End of the replay", 34, TextAlignment.Center);
        ended.SetActive(false);

        // Starts 16 units below the title, which ends at 20 + 92 = 112. Refresh shows it while the
        // player has a seek target.
        var seek = UiKit.Node("ReplaySeek", canvas, UiKit.Top, new Vector2(520, 90), new Vector2(0, 128));
        UiKit.Panel(seek, UiKit.PanelColor, 20);
        controls.TextSeeking = UiKit.TextAt(seek, "ReplaySeekText", "Seeking…", 30, UiKit.Top, new Vector2(500, 44), new Vector2(0, 4), TextAlignment.Center);
        var progress = UiKit.Node("ReplaySeekBar", seek, UiKit.Top, new Vector2(460, 20), new Vector2(0, 54));
        controls.SeekBar = progress.AddComponent<Slider>();
        controls.SeekBar.ShowHandle = false;
        // This slider only displays: Refresh feeds it SeekProgress, and a drag on it must not look
        // like a seek.
        controls.SeekBar.Interactable = false;
        controls.SeekBar.FillColor = UiKit.Gold;
        controls.SeekBar.Color = new Color(0.2f, 0.23f, 0.3f);
        controls.SeekPanel = seek;
        seek.SetActive(false);
        return controls;
    }
}
