using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The music and effects volume sliders of a settings window, 0 to 100 %, kept in the display settings (not the
/// profile). A change is heard at once, music that plays gliding to its new level. The file is written once the
/// value has settled: a drag passes through a step per percent, and each write of the settings file waits on the
/// disk twice, on the frame.
/// </summary>
public sealed class VolumeSettings : Component, IOnStart, IOnFrame, IOnRemove, IOnQuit
{
    /// <summary>Unscaled seconds a slider stays still before its value is stored: a pause in a drag, not a stop.</summary>
    public const double SettleSeconds = 0.4;

    public Slider? SliderMusicVolume;
    public Slider? SliderEffectsVolume;
    public Label? TextMusicVolume;
    public Label? TextEffectsVolume;

    private int? unsavedMusic, unsavedEffects;
    private double changedAt;

    public void OnStart()
    {
        SliderMusicVolume?.SetValueWithoutNotify(DisplaySettings.MusicVolume);
        SliderEffectsVolume?.SetValueWithoutNotify(DisplaySettings.EffectsVolume);
        ShowPercent(TextMusicVolume, SliderMusicVolume);
        ShowPercent(TextEffectsVolume, SliderEffectsVolume);
    }

    public void SetMusicVolume() => unsavedMusic = Set(SliderMusicVolume, TextMusicVolume, AudioBus.Music) ?? unsavedMusic;

    public void SetEffectsVolume() => unsavedEffects = Set(SliderEffectsVolume, TextEffectsVolume, AudioBus.Effects) ?? unsavedEffects;

    public void OnFrame()
    {
        if (unsavedMusic is null && unsavedEffects is null) return;
        // A closed window's sliders can move no more: what they show is final.
        if (Time.UnscaledTime - changedAt >= SettleSeconds || !SlidersShown()) Save();
    }

    // The scene unloads (the object goes with it) or the game quits: nothing moved may be lost.
    public void OnRemove() => Save();

    public void OnQuit() => Save();

    /// <summary>Stores the volumes moved since the last write, if any.</summary>
    public void Save()
    {
        if (unsavedMusic is int music) DisplaySettings.MusicVolume = music;
        if (unsavedEffects is int effects) DisplaySettings.EffectsVolume = effects;
        unsavedMusic = unsavedEffects = null;
    }

    private bool SlidersShown() =>
        (SliderMusicVolume?.GameObject.ActiveInHierarchy ?? false) || (SliderEffectsVolume?.GameObject.ActiveInHierarchy ?? false);

    private int? Set(Slider? slider, Label? percent, AudioBus bus)
    {
        if (slider is null) return null;
        int value = (int)slider.Value;
        ShowPercent(percent, slider);
        Engine.Current.Audio.SetVolume(bus, value / 100f);
        changedAt = Time.UnscaledTime;
        return value;
    }

    private static void ShowPercent(Label? label, Slider? slider)
    {
        if (label is null || slider is null) return;
        label.Text = ((int)slider.Value).ToString(CultureInfo.InvariantCulture) + " %";
    }
}
