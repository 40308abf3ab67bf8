using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The music and effects volume sliders of a settings window, 0 to 100 %, kept in the display settings (not the
/// profile). A change is heard at once, music that plays gliding to its new level, and is stored at once.
/// </summary>
public sealed class VolumeSettings : Component, IOnStart
{
    public Slider? SliderMusicVolume;
    public Slider? SliderEffectsVolume;
    public Label? TextMusicVolume;
    public Label? TextEffectsVolume;

    public void OnStart()
    {
        SliderMusicVolume?.SetValueWithoutNotify(DisplaySettings.MusicVolume);
        SliderEffectsVolume?.SetValueWithoutNotify(DisplaySettings.EffectsVolume);
        ShowPercent(TextMusicVolume, SliderMusicVolume);
        ShowPercent(TextEffectsVolume, SliderEffectsVolume);
    }

    public void SetMusicVolume() => Set(SliderMusicVolume, TextMusicVolume, AudioBus.Music);

    public void SetEffectsVolume() => Set(SliderEffectsVolume, TextEffectsVolume, AudioBus.Effects);

    private static void Set(Slider? slider, Label? percent, AudioBus bus)
    {
        if (slider is null) return;
        int value = (int)slider.Value;
        ShowPercent(percent, slider);
        Engine.Current.Audio.SetVolume(bus, value / 100f);
        if (bus == AudioBus.Music) DisplaySettings.MusicVolume = value;
        else DisplaySettings.EffectsVolume = value;
    }

    private static void ShowPercent(Label? label, Slider? slider)
    {
        if (label is null || slider is null) return;
        label.Text = ((int)slider.Value).ToString(CultureInfo.InvariantCulture) + " %";
    }
}
