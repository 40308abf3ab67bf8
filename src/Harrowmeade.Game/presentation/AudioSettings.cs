using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The music and sound switches of a scene's settings, kept in the profile. The scene binds <see cref="SetSounds"/> and
/// <see cref="SetMusic"/> to the switches' value-changed events; the switches are restored from the profile at start.
/// </summary>
public sealed class AudioSettings : Component, IOnStart
{
    public Slider? ToggleSounds;
    public Slider? ToggleMusics;

    public void OnStart() => GetSettings();

    /// <summary>Sets both switches from the profile. A switch that changes here reports it, and the handlers then
    /// find nothing to change (music that is off is only stopped again).</summary>
    public void GetSettings()
    {
        if (SaveInfo.instance is not { } profile) return;
        if (ToggleMusics is not null) ToggleMusics.Value = profile.IsMusicsPlay ? 1 : 0;
        if (ToggleSounds is not null) ToggleSounds.Value = profile.IsSoundsPlay ? 1 : 0;
    }

    /// <summary>Governs the next effect requests; a sound already playing runs out.</summary>
    public void SetSounds()
    {
        if (ToggleSounds is null) return;
        bool on = ToggleSounds.Value != 0;
        if (AudioController.instance is { } audio) audio.SoundsIsPlay = on;
        if (SaveInfo.instance is { } profile) profile.IsSoundsPlay = on;
    }

    /// <summary>Records the music choice; in the menu it also starts or stops the music at once.
    /// Switching on what is already on does nothing, so the music never restarts from the beginning.</summary>
    public void SetMusic()
    {
        if (ToggleMusics is null) return;
        var profile = SaveInfo.instance;
        var audio = AudioController.instance;
        bool isGame = GenerateWorld.instance?.IsGame ?? false;
        if (ToggleMusics.Value != 0)
        {
            if (profile is { IsMusicsPlay: true }) return;
            if (audio is not null) audio.MusicIsPlay = true;
            if (profile is not null) profile.IsMusicsPlay = true;
            if (!isGame) audio?.BackGroundMenuMusic?.Play();
        }
        else
        {
            if (audio is not null) audio.MusicIsPlay = false;
            if (profile is not null) profile.IsMusicsPlay = false;
            if (!isGame) audio?.BackGroundMenuMusic?.Stop();
        }
    }
}
