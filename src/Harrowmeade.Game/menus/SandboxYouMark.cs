using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// In the sandbox's column of base shares, the player's own colour is set by "Your bases", which overrides that
/// colour's own row; so that row says "(you)" and its slider is greyed, and "Your bases" takes the player's colour.
/// The player can change colour in the menu while the window is closed, so it follows the profile every frame.
/// </summary>
public sealed class SandboxYouMark : Component, IOnFrame
{
    public sealed class Row
    {
        public Fractions Fraction;
        public Label? Caption;
        public Slider? Slider;
        internal string? Plain;
    }

    public Row[] Rows = [];
    public Label? PlayerCaption;
    public Slider? PlayerSlider;
    public string YouRus = " (вы)", YouEng = " (you)";

    private Fractions shownPlayer = Fractions.NoBody;
    private int shownPalette = -1;

    public void OnFrame()
    {
        if (SaveInfo.instance is not { } profile) return;
        var player = (Fractions)profile.PlayerFractionNumber;
        // The menu runs this every frame; it changes anything only when the colour or the palette did.
        if (player == shownPlayer && shownPalette == BattlePalette.Version) return;
        string you = LanguageTexts.IsRussian() ? YouRus : YouEng;
        foreach (var row in Rows)
        {
            if (row.Caption is null) continue;
            // The translator writes the plain caption once at scene start; the mark goes on top of it.
            if (row.Plain is null || (row.Caption.Text != row.Plain && row.Caption.Text != row.Plain + you)) row.Plain = row.Caption.Text;
            bool mine = row.Fraction == player;
            string text = mine ? row.Plain + you : row.Plain;
            if (row.Caption.Text != text) row.Caption.Text = text;
            if (row.Slider is not null) row.Slider.Interactable = !mine;
        }
        if (Color.FromHex(ColorsFraction.instance?.GetColorTextFraction(player) ?? "") is Color colour)
        {
            if (PlayerCaption is not null) PlayerCaption.Color = colour;
            if (PlayerSlider is not null) PlayerSlider.FillColor = colour;
        }
        (shownPlayer, shownPalette) = (player, BattlePalette.Version);
    }
}
