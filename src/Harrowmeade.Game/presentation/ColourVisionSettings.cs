using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The colour-vision switch of a settings window: restored from the display settings at start; a change is stored
/// at once (in its own file, not the profile) and recolours the scene's palette on the spot.
/// </summary>
public sealed class ColourVisionSettings : Component, IOnStart
{
    public Slider? ToggleColourVision;

    public void OnStart() => ToggleColourVision?.SetValueWithoutNotify(DisplaySettings.ColourVision ? 1 : 0);

    public void SetColourVision()
    {
        if (ToggleColourVision is null) return;
        bool on = ToggleColourVision.Value != 0;
        if (DisplaySettings.ColourVision == on) return;
        DisplaySettings.ColourVision = on;
        if (ColorsFraction.instance is { IsRemoved: false } palette) BattlePalette.Apply(palette, on);
        // The top list's rows are composed with colour strings; the next rebuild would be the next capture.
        if (GenerateWorld.instance is { IsGame: true }) WorldController.instance?.UpdateListsBasesFractions();
    }
}
