using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The game scene's texts in Russian and English; when the scene starts it fills the string slots
/// that chat lines and the top list are composed from.
/// </summary>
[ExecutionOrder(-500)]
public sealed class TranslateControllerGame : Component, IOnCreate, IOnStart
{
    public static TranslateControllerGame? instance;

    public Label? TextBlockExperimentMode, TextMusic, TextSounds, TextPause, TextDefeat, TextWin;
    public string TextBlockExperimentModeEng = "Experimental mode", TextMusicEng = "Music", TextSoundsEng = "Sounds",
        TextPauseEng = "Pause", TextDefeatEng = "Defeat", TextWinEng = "Victory!";

    public string TextTop1 = string.Empty, TextTop2 = string.Empty, TextTop3 = string.Empty, TextTop4 = string.Empty, TextTop5 = string.Empty;
    public string WhiteFractionText = string.Empty, RedFractionText = string.Empty, BlueFractionText = string.Empty,
        YellowFractionText = string.Empty, OrangeFractionText = string.Empty, GreenFractionText = string.Empty;
    public string CalledBigArmy = string.Empty, CalledWhiteBigArmy = string.Empty, CalledBigBall = string.Empty;
    public string BaseFractionsAre = string.Empty, WasCapturedBy = string.Empty;

    public string TextTop1Eng = " bases", TextTop2Eng = " bases", TextTop3Eng = " bases", TextTop4Eng = " bases", TextTop5Eng = " bases";
    public string WhiteFractionTextEng = "White", RedFractionTextEng = "Red", BlueFractionTextEng = "Blue",
        YellowFractionTextEng = "Yellow", OrangeFractionTextEng = "Orange", GreenFractionTextEng = "Green";
    public string CalledBigArmyEng = " called a big army!", CalledWhiteBigArmyEng = " gathered a huge neutral army!", CalledBigBallEng = " got a big ball!";
    public string BaseFractionsAreEng = "The base of ", WasCapturedByEng = " was captured by";

    public void OnCreate() => instance = this;

    public void OnStart() => Apply();

    public void Apply()
    {
        if (TextBlockExperimentMode is not null) TextBlockExperimentMode.Text = TextBlockExperimentModeEng;
        if (TextMusic is not null) TextMusic.Text = TextMusicEng;
        if (TextSounds is not null) TextSounds.Text = TextSoundsEng;
        if (TextPause is not null) TextPause.Text = TextPauseEng;
        if (TextDefeat is not null) TextDefeat.Text = TextDefeatEng;
        if (TextWin is not null) TextWin.Text = TextWinEng;
        TextTop1 = TextTop1Eng; TextTop2 = TextTop2Eng; TextTop3 = TextTop3Eng; TextTop4 = TextTop4Eng; TextTop5 = TextTop5Eng;
        WhiteFractionText = WhiteFractionTextEng; RedFractionText = RedFractionTextEng; BlueFractionText = BlueFractionTextEng;
        YellowFractionText = YellowFractionTextEng; OrangeFractionText = OrangeFractionTextEng; GreenFractionText = GreenFractionTextEng;
        CalledBigArmy = CalledBigArmyEng; CalledWhiteBigArmy = CalledWhiteBigArmyEng; CalledBigBall = CalledBigBallEng;
        BaseFractionsAre = BaseFractionsAreEng; WasCapturedBy = WasCapturedByEng;
    }

    /// <summary>The faction's display name; empty for no faction.</summary>
    public string GetTextNameFraction(Fractions fraction) => fraction switch
    {
        Fractions.Red => RedFractionText,
        Fractions.Green => GreenFractionText,
        Fractions.Blue => BlueFractionText,
        Fractions.Yellow => YellowFractionText,
        Fractions.Orange => OrangeFractionText,
        Fractions.White => WhiteFractionText,
        _ => string.Empty,
    };
}
