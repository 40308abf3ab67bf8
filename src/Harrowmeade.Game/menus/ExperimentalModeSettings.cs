/*
 * Moves the sandbox settings between the profile in SaveInfo.instance and the controls on screen.
 * OnStart puts the profile's mode into the switch, then UpdateSettingsToggleMode writes the
 * switch's state to the profile, loads the sliders and runs the update methods. Those methods also
 * serve as the sliders' listeners: they fill the label through Show and then store the value,
 * Float as it stands and Whole truncated, while the world size does its own storing. Loading must
 * come before updating, because an update overwrites the profile with whatever its slider holds.
 */
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The sandbox screen: a switch for the mode and thirteen sliders that write straight into the profile's experimental
/// settings (world size, event chance, speeds, spawn time, time scale, and a spawn chance per faction). While the mode is
/// off a blocker covers the sliders. Opening the screen stores every setting clamped to its slider's range.
/// </summary>
public sealed partial class ExperimentalModeSettings : Component, IOnStart
{
    /// <summary>
    /// A slider used as a two-state switch: 0 is off, and any other value counts as on and is set
    /// to 1.
    /// </summary>
    public Slider? ToggleMode;
    public GameObject? Blocker;
    /// <summary>
    /// Filled in by Build. The methods below accept null for each control and skip the work that
    /// needs it.
    /// </summary>
    public Slider? SliderWorldSize, SliderProbalityOfEvents, SliderSpeedBalls, SliderTimeSpawnBalls, SliderTimeScale, SliderEnemySpeed;
    public Slider? SliderChanceSpawnPlayer, SliderChanceSpawnWhite, SliderChanceSpawnBlue, SliderChanceSpawnRed,
        SliderChanceSpawnOrange, SliderChanceSpawnGreen, SliderChanceSpawnYellow;
    public Label? TextWorldSizeNumber, TextProbalityOfEventsNumber, TextSpeedBallsNumber, TextTimeSpawnBallsNumber, TextTimeScaleNumber,
        TextEnemySpeedNumber, TextChanceSpawnPlayerNumber, TextChanceSpawnWhiteNumber, TextChanceSpawnBlueNumber, TextChanceSpawnRedNumber,
        TextChanceSpawnOrangeNumber, TextChanceSpawnGreenNumber, TextChanceSpawnYellowNumber;

    public void OnStart()
    {
        // Must precede the call below, which takes the switch as the truth and writes it to the
        // profile: a switch still at off would turn a stored mode off. With no profile the switch
        // shows off.
        if (ToggleMode is not null) ToggleMode.Value = SaveInfo.instance is { IsExperimentalMode: true } ? 1 : 0;
        UpdateSettingsToggleMode();
    }

    public void UpdateSettingsToggleMode()
    {
        var profile = SaveInfo.instance;
        // Without a profile the blocker and the sliders stay as they are.
        if (profile is null) return;
        if (ToggleMode is not null && ToggleMode.Value != 0)
        {
            ToggleMode.Value = 1;
            profile.IsExperimentalMode = true;
            Blocker?.SetActive(false);
        }
        else
        {
            profile.IsExperimentalMode = false;
            Blocker?.SetActive(true);
        }

        // Each slider takes its stored value before the update methods run. In the other order
        // they would store the sliders' old positions over the profile. Turning the mode off keeps
        // the settings, since they are loaded here either way.
        Set(SliderWorldSize, profile.ExperimentalWorldSize);
        Set(SliderProbalityOfEvents, profile.ExperimentalProbalityOfEvents);
        Set(SliderSpeedBalls, profile.ExperimentalSpeedBalls);
        Set(SliderTimeSpawnBalls, profile.ExperimentalTimeSpawnBalls);
        Set(SliderTimeScale, profile.ExperimentalTimeScale);
        Set(SliderEnemySpeed, profile.ExperimentalEnemySpeed);
        Set(SliderChanceSpawnPlayer, profile.ExperimentalChanceSpawnPlayer);
        Set(SliderChanceSpawnWhite, profile.ExperimentalChanceSpawnWhite);
        Set(SliderChanceSpawnBlue, profile.ExperimentalChanceSpawnBlue);
        Set(SliderChanceSpawnRed, profile.ExperimentalChanceSpawnRed);
        Set(SliderChanceSpawnOrange, profile.ExperimentalChanceSpawnOrange);
        Set(SliderChanceSpawnGreen, profile.ExperimentalChanceSpawnGreen);
        Set(SliderChanceSpawnYellow, profile.ExperimentalChanceSpawnYellow);

        // Fills the labels and stores back what the sliders now hold, which is how a value outside
        // a slider's range ends up clamped in the profile.
        UpdateWorldSize();
        UpdateProbalityOfEvents();
        UpdateSpeedBalls();
        UpdateTimeSpawnBalls();
        UpdateTimeScale();
        UpdateEnemySpeed();
        UpdateChanceSpawnPlayer();
        UpdateChanceSpawnWhite();
        UpdateChanceSpawnBlue();
        UpdateChanceSpawnRed();
        UpdateChanceSpawnOrange();
        UpdateChanceSpawnGreen();
        UpdateChanceSpawnYellow();
    }

    /// <summary>The world size is stored truncated but its slider is left where it stands.</summary>
    public void UpdateWorldSize()
    {
        // At 7.8 the label shows the slider's own value and the profile gets 7; the next load puts
        // the slider at 7.
        if (Show(SliderWorldSize, TextWorldSizeNumber) is float v && SaveInfo.instance is { } p) p.ExperimentalWorldSize = (int)v;
    }

    public void UpdateProbalityOfEvents() => Float(SliderProbalityOfEvents, TextProbalityOfEventsNumber, (p, v) => p.ExperimentalProbalityOfEvents = v);
    public void UpdateSpeedBalls() => Float(SliderSpeedBalls, TextSpeedBallsNumber, (p, v) => p.ExperimentalSpeedBalls = v);
    public void UpdateTimeSpawnBalls() => Float(SliderTimeSpawnBalls, TextTimeSpawnBallsNumber, (p, v) => p.ExperimentalTimeSpawnBalls = v);
    public void UpdateTimeScale() => Float(SliderTimeScale, TextTimeScaleNumber, (p, v) => p.ExperimentalTimeScale = v);
    public void UpdateEnemySpeed() => Float(SliderEnemySpeed, TextEnemySpeedNumber, (p, v) => p.ExperimentalEnemySpeed = v);
    /// <summary>
    /// The shares go through Whole because the profile keeps them as integers; the speeds, times
    /// and event chance above keep their fractions.
    /// </summary>
    public void UpdateChanceSpawnPlayer() => Whole(SliderChanceSpawnPlayer, TextChanceSpawnPlayerNumber, (p, v) => p.ExperimentalChanceSpawnPlayer = v);
    public void UpdateChanceSpawnWhite() => Whole(SliderChanceSpawnWhite, TextChanceSpawnWhiteNumber, (p, v) => p.ExperimentalChanceSpawnWhite = v);
    public void UpdateChanceSpawnBlue() => Whole(SliderChanceSpawnBlue, TextChanceSpawnBlueNumber, (p, v) => p.ExperimentalChanceSpawnBlue = v);
    public void UpdateChanceSpawnRed() => Whole(SliderChanceSpawnRed, TextChanceSpawnRedNumber, (p, v) => p.ExperimentalChanceSpawnRed = v);
    public void UpdateChanceSpawnOrange() => Whole(SliderChanceSpawnOrange, TextChanceSpawnOrangeNumber, (p, v) => p.ExperimentalChanceSpawnOrange = v);
    public void UpdateChanceSpawnGreen() => Whole(SliderChanceSpawnGreen, TextChanceSpawnGreenNumber, (p, v) => p.ExperimentalChanceSpawnGreen = v);
    public void UpdateChanceSpawnYellow() => Whole(SliderChanceSpawnYellow, TextChanceSpawnYellowNumber, (p, v) => p.ExperimentalChanceSpawnYellow = v);

    private static void Set(Slider? slider, float value)
    {
        if (slider is not null) slider.Value = value;
    }

    /// <summary>The slider's value into its label, in the save file's float format; null without a slider.</summary>
    private static float? Show(Slider? slider, Label? label)
    {
        if (slider is null) return null;
        if (label is not null) label.Text = SaveSystem.FloatText(slider.Value);
        return slider.Value;
    }

    private static void Float(Slider? slider, Label? label, Action<SaveInfo, float> store)
    {
        // Show runs first, so the label follows the slider even when there is no profile to store
        // into. It returns null for a missing slider, which is why the slider can be used without
        // a check further down.
        if (Show(slider, label) is not float v || SaveInfo.instance is not { } p) return;
        store(p, v);
        slider!.Value = v;
    }

    /// <summary>Stored truncated toward zero, and the slider snapped to the stored whole number.</summary>
    private static void Whole(Slider? slider, Label? label, Action<SaveInfo, int> store)
    {
        if (Show(slider, label) is not float v || SaveInfo.instance is not { } p) return;
        // 62.9 is stored as 62, and 100 is reached only at the slider's very end, as 99.9 gives
        // 99.
        int stored = (int)v;
        store(p, stored);
        // Snapping is stable: a whole number truncates to itself, so running the update again from
        // the snapped position stores the same number.
        slider!.Value = stored;
    }
}
