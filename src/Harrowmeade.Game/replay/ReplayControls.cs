using System.Globalization;
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The controls of a replay being watched: pause, the playback speeds, restart, a time bar that shows where the
/// playback is and seeks when dragged (rerunning from the start at full speed, with a progress bar), the way back
/// to the menu, and a free camera (drag on the field to look around, the wheel to zoom) that moves only the picture.
/// Keys: Space pauses, 1 to 4 pick the speed, R restarts, Esc goes back to the menu. It answers while the watched
/// match stands still too (held frames).
/// </summary>
// Starts after the HUD, whose own start shows what the playback hides.
[ExecutionOrder(100)]
public sealed partial class ReplayControls : Component, IOnCreate, IOnStart, IOnFrame, IOnHeldFrame
{
    public static ReplayControls? instance;

    public Label? TextTitle, TextTime, TextSeeking, TextHelp, TextMenu, TextEnded;
    public string TextTitleRus = "Повтор: уровень {0}, {1}", TextTitleEng = "Replay: level {0}, {1}";
    public string TextTitleSandboxRus = "Повтор: песочница, {1}", TextTitleSandboxEng = "Replay: sandbox, {1}";
    public string TextSeekingRus = "Перемотка…", TextSeekingEng = "Seeking…";
    public string TextHelpRus = "Перетащите поле — осмотреться, колесо — приближение, пробел — пауза",
        TextHelpEng = "Drag the field to look around, wheel to zoom, Space to pause";
    public string TextMenuRus = "Меню", TextMenuEng = "Menu";
    public string TextEndedRus = "Конец повтора", TextEndedEng = "End of the replay";

    public Image? PauseIcon;
    public Button[] SpeedButtons = [];
    public Slider? TimeBar;
    public Slider? SeekBar;
    public GameObject? SeekPanel;
    public Color ChosenColor = UiKit.ButtonColor, OtherColor = UiKit.QuietButtonColor;

    /// <summary>Ground units the view moves per screen pixel dragged, at zoom 1.</summary>
    public float PanPerPixel = 0.06f;
    /// <summary>How far the view may wander from the followed army, in ground units.</summary>
    public float MaxPan = 120f;
    /// <summary>Change of the view's zoom per wheel notch.</summary>
    public float ZoomStep = 0.12f;

    private static readonly Sprite PlaySprite = new("ReplayPlay", SpriteShape.Play, UiKit.TextColor);
    private static readonly Sprite PauseSprite = new("ReplayPause", SpriteShape.Pause, UiKit.TextColor);

    private Vector2? dragFrom;
    private float? askedSeconds;
    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart()
    {
        bool rus = LanguageTexts.IsRussian();
        LanguageTexts.Apply(this, rus);
        bool sandbox = ReplayPlayer.Current?.Replay.Sandbox ?? false;
        string titleFormat = sandbox ? (rus ? TextTitleSandboxRus : TextTitleSandboxEng) : rus ? TextTitleRus : TextTitleEng;
        if (ReplayPlayer.Current is { } player && TextTitle is not null)
        {
            var culture = CultureInfo.GetCultureInfo(rus ? "ru-RU" : "en-GB");
            TextTitle.Text = string.Format(culture, titleFormat, player.Replay.Level, player.Replay.DateUtc.ToLocalTime().ToString("g", culture));
        }
        TimeBar?.AddListener(v => askedSeconds = v);
        // The watched match is not the watcher's: its pause button and steering hint would only mislead, and the
        // playback bar takes the chat log's corner.
        foreach (var go in Engine.Current.Objects)
            if (go.Name is "ButtonPause" or "Hint" or "HintPlate" or "Chat" or "ButtonChat" or "BlockExperimentalMode") go.SetActive(false);
        Refresh();
    }

    public void OnFrame() => Answer();

    public void OnHeldFrame() => Answer();

    private void Answer()
    {
        if (ReplayPlayer.Current is not { } player) return;
        if (Input.GetKeyDown(Key.Space)) TogglePause();
        for (int i = 0; i < ReplayPlayer.Speeds.Length; i++)
            if (Input.GetKeyDown(Key.Digit1 + i)) SetSpeed(ReplayPlayer.Speeds[i]);
        if (Input.GetKeyDown(Key.R)) Restart();
        if (Input.GetKeyDown(Key.Escape)) Menu();
        MoveView();
        // A time bar is dragged to where the watcher wants to be; the seek starts when he lets go.
        if (askedSeconds is float seconds && !Input.GetMouseButton(0))
        {
            askedSeconds = null;
            player.SeekToSeconds(seconds);
        }
        Refresh();
    }

    /// <summary>A drag that began on the field pans the view; the wheel zooms it. Neither touches the match.</summary>
    private void MoveView()
    {
        if (CameraControl.instance is not { IsRemoved: false } camera) return;
        var widgets = Engine.Current.Widgets;
        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0) && !widgets.IsPointerOverWidget()) dragFrom = pointer;
        if (!Input.GetMouseButton(0)) dragFrom = null;
        var pan = camera.ViewPan;
        float zoom = camera.ViewZoom;
        if (dragFrom is Vector2 from && pointer != from)
        {
            float k = PanPerPixel * camera.Zoom * zoom * 1080f / MathF.Max(1, Screen.Height);
            pan -= new Vector3((pointer.X - from.X) * k, 0, -(pointer.Y - from.Y) * k);
            float length = new Vector2(pan.X, pan.Z).Length();
            if (length > MaxPan) pan *= MaxPan / length;
            dragFrom = pointer;
        }
        float wheel = Input.MouseWheel;
        if (wheel != 0 && !widgets.IsPointerOverWidget()) zoom *= MathF.Pow(1 + ZoomStep, -wheel);
        if (pan != camera.ViewPan || zoom != camera.ViewZoom) camera.SetView(pan, zoom);
    }

    public void TogglePause()
    {
        if (ReplayPlayer.Current is { } p) p.Paused = !p.Paused;
        Refresh();
    }

    public void SetSpeed(int speed)
    {
        ReplayPlayer.Current?.SetSpeed(speed);
        Refresh();
    }

    public void Restart() => ReplayPlayer.Current?.Restart();

    public void Menu() => ReplayPlayer.Current?.Exit();

    private void Refresh()
    {
        if (ReplayPlayer.Current is not { } p) return;
        if (PauseIcon is not null) PauseIcon.Sprite = p.Paused ? PlaySprite : PauseSprite;
        for (int i = 0; i < SpeedButtons.Length && i < ReplayPlayer.Speeds.Length; i++)
            SpeedButtons[i].Color = ReplayPlayer.Speeds[i] == p.Speed ? ChosenColor : OtherColor;
        if (TimeBar is not null)
        {
            TimeBar.MaxValue = (float)Math.Max(p.TotalGameSeconds, 0.001);
            if (askedSeconds is null) TimeBar.SetValueWithoutNotify((float)p.GameSeconds);
        }
        if (TextTime is not null) TextTime.Text = Clock(p.GameSeconds) + " / " + Clock(p.TotalGameSeconds);
        bool seeking = p.SeekTarget is not null;
        SeekPanel?.SetActive(seeking);
        SeekBar?.SetValueWithoutNotify(p.SeekProgress);
        TextEnded?.GameObject.SetActive(p.IsFinished && MatchObserver.Result() == "running");
    }

    /// <summary>Minutes and seconds, with hours when the match ran that long: 0:37, 12:05, 1:02:09.</summary>
    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + t.ToString(@"mm\:ss", CultureInfo.InvariantCulture)
            : ((int)t.TotalMinutes).ToString(CultureInfo.InvariantCulture) + ":" + t.ToString("ss", CultureInfo.InvariantCulture);
    }
}
