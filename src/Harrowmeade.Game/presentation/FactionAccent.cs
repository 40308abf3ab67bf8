using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// Keeps a caption and a slider in a faction's colour from the scene's palette, so they follow the colour-vision
/// switch like everything else that names a faction.
/// </summary>
public sealed class FactionAccent : Component, IOnStart, IOnFrame
{
    public Fractions Fraction;
    public Label? Caption;
    public Slider? Slider;

    private int shownPalette = -1;

    public void OnStart() => Show();

    public void OnFrame()
    {
        if (shownPalette != BattlePalette.Version) Show();
    }

    private void Show()
    {
        shownPalette = BattlePalette.Version;
        var hex = ColorsFraction.instance?.GetColorTextFraction(Fraction);
        if (Color.FromHex(hex ?? "") is not Color color) return;
        if (Caption is not null) Caption.Color = color;
        if (Slider is not null) Slider.FillColor = color;
    }
}
