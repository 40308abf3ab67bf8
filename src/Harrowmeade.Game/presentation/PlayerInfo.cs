using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The HUD's "who you are" panel: the player's faction with its symbol, the level of the match and how far the
/// next boss level is. The faction is fixed by the start sequence, so the panel follows it rather than reading it once.
/// </summary>
public sealed class PlayerInfo : Component, IOnStart, IOnFrame
{
    public Label? TextYou;
    public Label? TextLevel;
    public FactionSymbolImage? FractionSymbol;

    /// <summary>Levels come in stages of this many; the last of each stage is the boss level.</summary>
    public int StageLength = 5;

    private int level;
    private bool experimental;
    private Fractions shownFraction = (Fractions)(-1);
    private int shownPalette = -1;

    public void OnStart()
    {
        var profile = SaveInfo.instance;
        // The level of this match: a win raises the profile's number before the result window opens.
        level = profile?.LevelNumber ?? 0;
        experimental = profile?.IsExperimentalMode ?? false;
        shownFraction = (Fractions)(-1);
        Refresh();
    }

    public void OnFrame() => Refresh();

    private void Refresh()
    {
        var fraction = WorldController.instance?.PlayerFraction ?? Fractions.NoBody;
        if (fraction == shownFraction && shownPalette == BattlePalette.Version) return;
        shownFraction = fraction;
        shownPalette = BattlePalette.Version;
        var texts = TranslateControllerGame.instance;
        if (TextYou is not null)
        {
            string colour = ColorsFraction.instance?.GetColorTextFraction(fraction) ?? string.Empty;
            TextYou.Text = string.Concat(texts?.TextYou, " <", colour, ">", texts?.GetTextNameFraction(fraction), "</color>");
        }
        FractionSymbol?.Show(fraction);
        if (TextLevel is not null) TextLevel.Text = experimental ? string.Empty : LevelLine(level, StageLength, texts);
    }

    /// <summary>"Level 7 · Boss in 3 levels", or the boss wording on the last level of a stage.</summary>
    public static string LevelLine(int level, int stageLength, TranslateControllerGame? texts)
    {
        var inv = CultureInfo.InvariantCulture;
        string head = string.Format(inv, texts?.TextLevel ?? "{0}", level);
        if (stageLength <= 0) return head;
        int left = stageLength - ((level % stageLength) + stageLength) % stageLength;
        string boss = left == stageLength ? texts?.TextBossLevel ?? string.Empty
            : left == 1 ? texts?.TextBossNextLevel ?? string.Empty
            : Plural.Format(texts?.TextBossInLevels ?? "{0}", left);
        return head + " · " + boss;
    }
}
