using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The match's keys: Esc or P opens the pause window and closes it again, plus and minus pick the game speed
/// among <see cref="SpeedSteps"/> times the match's own time scale. Pause and the result windows still stop time;
/// a new scene starts at 1x because this component (and its choice) belongs to the match.
/// </summary>
public sealed class MatchKeys : Component, IOnCreate, IOnStart, IOnFrame
{
    public static MatchKeys? instance;

    public static readonly float[] SpeedSteps = [0.5f, 1f, 2f, 3f];
    private const int NormalStep = 1;

    public GameObject? WindowPause;

    /// <summary>Shown while the speed is not 1x, with its label reading for example "2x".</summary>
    public GameObject? BlockSpeed;
    public Label? TextSpeed;

    public int SpeedStep { get; private set; } = NormalStep;

    /// <summary>How often the pause window was opened in this match.</summary>
    public int PauseCount { get; private set; }

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart() => ShowSpeed();

    /// <summary>The chosen speed of the running match; 1 anywhere else.</summary>
    public static float SpeedFactor => instance is { IsRemoved: false } keys ? SpeedSteps[keys.SpeedStep] : 1f;

    /// <summary>Recorded time actions: pause, resume, and <see cref="SpeedAction"/> plus the new speed step.</summary>
    public const int PauseAction = 0, ResumeAction = 1, SpeedAction = 2;

    private bool inKeysStep;
    private bool pausedInReplay;

    public void OnFrame()
    {
        // A replay being watched plays its recorded pauses and speeds; the player's keys drive the playback instead.
        if (ReplayPlayback.IsActive)
        {
            PlayRecorded(phase: 1);
            return;
        }
        inKeysStep = true;
        try
        {
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P)) TogglePause();
            if (Input.GetKeyDown(Key.Equal) || Input.GetKeyDown(Key.KeypadPlus)) ChangeSpeed(+1);
            if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadMinus)) ChangeSpeed(-1);
        }
        finally
        {
            inKeysStep = false;
        }
    }

    /// <summary>
    /// Applies the frame's recorded time actions of one phase (0: made by a button, before the frame's steps; 1: by
    /// a key, here). Time stops and runs as it did, at the same moment of the frame; the pause window stays shut,
    /// since the watcher's view must not be covered by it.
    /// </summary>
    public void PlayRecorded(int phase)
    {
        foreach (var e in ReplayPlayback.CurrentEvents)
        {
            if (e.Kind != ReplayEventKind.TimeControl || e.Count != phase) continue;
            if (e.Flags == PauseAction)
            {
                pausedInReplay = true;
                PauseCount++;
                SceneController.instance?.PauseScene();
            }
            else if (e.Flags == ResumeAction)
            {
                pausedInReplay = false;
                if (!ResultOpen) SceneController.instance?.PlayScene();
            }
            else
            {
                SpeedStep = Math.Clamp(e.Flags - SpeedAction, 0, SpeedSteps.Length - 1);
                SceneController.instance?.PlayScene();
                ShowSpeed();
            }
        }
    }

    /// <summary>The watched match was paused at this moment (its pause window is not shown).</summary>
    public bool IsPausedInReplay => pausedInReplay;

    private static bool ResultOpen => HudController.instance is { } hud
        && (hud.WindowWin is { ActiveSelf: true } || hud.WindowDefeat is { ActiveSelf: true });

    public bool IsPaused => WindowPause is { ActiveSelf: true };

    public void TogglePause()
    {
        if (IsPaused) ClosePause();
        else OpenPause();
    }

    /// <summary>Opens the pause window and stops time; not over a result window, which has stopped it already.</summary>
    public void OpenPause()
    {
        if (WindowPause is null || IsPaused || ResultOpen || ReplayPlayback.IsActive) return;
        WindowPause.SetActive(true);
        PauseCount++;
        SceneController.instance?.PauseScene();
        ReplayRecorder.TimeControl(PauseAction, inKeysStep);
    }

    public void ClosePause()
    {
        if (WindowPause is null || !IsPaused) return;
        WindowPause.SetActive(false);
        if (!ResultOpen) SceneController.instance?.PlayScene();
        ReplayRecorder.TimeControl(ResumeAction, inKeysStep);
    }

    /// <summary>One step faster (+1) or slower (-1); ignored while time is stopped by a window.</summary>
    public void ChangeSpeed(int direction)
    {
        if (IsPaused || ResultOpen || ReplayPlayback.IsActive) return;
        int step = Math.Clamp(SpeedStep + Math.Sign(direction), 0, SpeedSteps.Length - 1);
        if (step == SpeedStep) return;
        SpeedStep = step;
        SceneController.instance?.PlayScene();
        ShowSpeed();
        ReplayRecorder.TimeControl(SpeedAction + step, inKeysStep);
    }

    private void ShowSpeed()
    {
        bool normal = SpeedStep == NormalStep;
        BlockSpeed?.SetActive(!normal);
        if (TextSpeed is not null) TextSpeed.Text = SpeedSteps[SpeedStep].ToString("0.#", CultureInfo.InvariantCulture) + "x";
    }
}
