using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The game scene's texts in Russian and English. When the scene starts it picks the device's language, writes it into
/// the scene's labels and fills the string slots that chat lines and the top list are composed from.
/// It runs before every other start step, because the world generation already posts a top list.
/// </summary>
/// <remarks>
/// The sources below are the scene's texts; a scene may replace any of them before it starts. Names and slots are
/// composed into lines elsewhere, so each slot carries its own spaces: the capture line is
/// BaseFractionsAre + old owner + WasCapturedBy + " " + new owner, an event line is faction name + CalledBigArmy,
/// a top-list row is the base count + TextTopN. The Russian faction names are plural nominatives ("Красные"),
/// so the Russian wordings are built around that form instead of declining the names.
/// </remarks>
[ExecutionOrder(-500)]
public sealed class TranslateControllerGame : Component, IOnCreate, IOnStart
{
    public static TranslateControllerGame? instance;

    // Labels of the scene
    public Label? TextBlockExperimentMode, TextMusic, TextSounds, TextPause, TextDefeat, TextWin;
    public Label? TextStartChat, TextHint;
    public Label? TextResume, TextMainMenu, TextSendFeedback, TextMailFailed;
    public Label? TextNextLevel, TextReplayWin, TextMenuWin, TextReplayDefeat, TextMenuDefeat;
    public Label? TextUnnableToConnectHeading, TextUnnableToConnect, TextOk;

    public string TextBlockExperimentModeRus = "Экспериментальный режим", TextBlockExperimentModeEng = "Experimental mode";
    public string TextMusicRus = "Музыка", TextMusicEng = "Music";
    public string TextSoundsRus = "Звуки", TextSoundsEng = "Sounds";
    public string TextPauseRus = "Пауза", TextPauseEng = "Pause";
    public string TextDefeatRus = "Поражение", TextDefeatEng = "Defeat";
    public string TextWinRus = "Победа!", TextWinEng = "Victory!";
    public string TextStartChatRus = "- Захватите все базы, чтобы победить!", TextStartChatEng = "- Capture every base to win!";
    public string TextHintRus = "Ведите армию, зажав левую кнопку мыши на поле",
        TextHintEng = "Hold the left mouse button on the field to lead your army";
    public string TextResumeRus = "Продолжить", TextResumeEng = "Resume";
    public string TextMainMenuRus = "Главное меню", TextMainMenuEng = "Main menu";
    public string TextSendFeedbackRus = "Написать отзыв", TextSendFeedbackEng = "Send feedback";
    public string TextMailFailedRus = "Не удалось открыть почтовую программу. Напишите нам: " + HudController.FeedbackAddress,
        TextMailFailedEng = "No mail program could be opened. Write to us at " + HudController.FeedbackAddress;
    // The result windows' buttons are narrow (three in a row), hence the short Russian words.
    public string TextNextLevelRus = "Дальше", TextNextLevelEng = "Next level";
    public string TextReplayWinRus = "Заново", TextReplayWinEng = "Replay";
    public string TextMenuWinRus = "Меню", TextMenuWinEng = "Menu";
    public string TextReplayDefeatRus = "Заново", TextReplayDefeatEng = "Replay";
    public string TextMenuDefeatRus = "Меню", TextMenuDefeatEng = "Menu";
    public string TextUnnableToConnectHeadingRus = "Нет соединения", TextUnnableToConnectHeadingEng = "No connection";
    public string TextUnnableToConnectRus = "Не удаётся связаться с игровыми сервисами. Проверьте подключение и попробуйте ещё раз.",
        TextUnnableToConnectEng = "Unable to reach the game services. Check the connection and try again.";
    public string TextOkRus = "ОК", TextOkEng = "OK";

    // String slots, empty until the language is applied
    public string TextTop1 = string.Empty, TextTop2 = string.Empty, TextTop3 = string.Empty, TextTop4 = string.Empty, TextTop5 = string.Empty;
    public string WhiteFractionText = string.Empty, RedFractionText = string.Empty, BlueFractionText = string.Empty,
        YellowFractionText = string.Empty, OrangeFractionText = string.Empty, GreenFractionText = string.Empty;
    public string CalledBigArmy = string.Empty, CalledWhiteBigArmy = string.Empty, CalledBigBall = string.Empty;
    public string BaseFractionsAre = string.Empty, WasCapturedBy = string.Empty;

    // Russian cannot agree one noun with any count ("1 база", "3 базы", "5 баз"), so its rows name the faction
    // after the count instead: "3 — Красные".
    // A row reads "3 — Red": a count followed by a plural noun would need its own form for 1, and the row must
    // name its faction, whose colour alone not every player can tell apart.
    public string TextTop1Rus = " — Красные", TextTop1Eng = " — Red";
    public string TextTop2Rus = " — Зелёные", TextTop2Eng = " — Green";
    public string TextTop3Rus = " — Синие", TextTop3Eng = " — Blue";
    public string TextTop4Rus = " — Жёлтые", TextTop4Eng = " — Yellow";
    public string TextTop5Rus = " — Оранжевые", TextTop5Eng = " — Orange";
    public string WhiteFractionTextRus = "Белые", WhiteFractionTextEng = "White";
    public string RedFractionTextRus = "Красные", RedFractionTextEng = "Red";
    public string BlueFractionTextRus = "Синие", BlueFractionTextEng = "Blue";
    public string YellowFractionTextRus = "Жёлтые", YellowFractionTextEng = "Yellow";
    public string OrangeFractionTextRus = "Оранжевые", OrangeFractionTextEng = "Orange";
    public string GreenFractionTextRus = "Зелёные", GreenFractionTextEng = "Green";
    public string CalledBigArmyRus = " призвали большую армию!", CalledBigArmyEng = " called a big army!";
    public string CalledWhiteBigArmyRus = " собрали огромную нейтральную армию!", CalledWhiteBigArmyEng = " gathered a huge neutral army!";
    public string CalledBigBallRus = " получили большой шар!", CalledBigBallEng = " got a big ball!";
    // "База фракции Красные захвачена фракцией Зелёные": the names stand as appositions, so they need no case endings.
    // "Бой за базу: Жёлтые проиграли — её захватили Зелёные": both names stand as subjects, in the nominative
    // plural they have; "База фракции Жёлтые захвачена фракцией Зелёные" would need them declined.
    public string BaseFractionsAreRus = "Бой за базу: ", BaseFractionsAreEng = "The base of ";
    public string WasCapturedByRus = " проиграли — её захватили", WasCapturedByEng = " was captured by";

    public void OnCreate() => instance = this;

    public void OnStart() => SetTranslate();

    /// <summary>Applies the device's language: Russian on a Russian device, English on every other.</summary>
    public void SetTranslate()
    {
        bool rus = IsRussian();
        string Pick(string russian, string english) => rus ? russian : english;

        Show(TextBlockExperimentMode, Pick(TextBlockExperimentModeRus, TextBlockExperimentModeEng));
        Show(TextMusic, Pick(TextMusicRus, TextMusicEng));
        Show(TextSounds, Pick(TextSoundsRus, TextSoundsEng));
        Show(TextPause, Pick(TextPauseRus, TextPauseEng));
        Show(TextDefeat, Pick(TextDefeatRus, TextDefeatEng));
        Show(TextWin, Pick(TextWinRus, TextWinEng));
        Show(TextStartChat, Pick(TextStartChatRus, TextStartChatEng));
        Show(TextHint, Pick(TextHintRus, TextHintEng));
        Show(TextResume, Pick(TextResumeRus, TextResumeEng));
        Show(TextMainMenu, Pick(TextMainMenuRus, TextMainMenuEng));
        Show(TextSendFeedback, Pick(TextSendFeedbackRus, TextSendFeedbackEng));
        Show(TextMailFailed, Pick(TextMailFailedRus, TextMailFailedEng));
        Show(TextNextLevel, Pick(TextNextLevelRus, TextNextLevelEng));
        Show(TextReplayWin, Pick(TextReplayWinRus, TextReplayWinEng));
        Show(TextMenuWin, Pick(TextMenuWinRus, TextMenuWinEng));
        Show(TextReplayDefeat, Pick(TextReplayDefeatRus, TextReplayDefeatEng));
        Show(TextMenuDefeat, Pick(TextMenuDefeatRus, TextMenuDefeatEng));
        Show(TextUnnableToConnectHeading, Pick(TextUnnableToConnectHeadingRus, TextUnnableToConnectHeadingEng));
        Show(TextUnnableToConnect, Pick(TextUnnableToConnectRus, TextUnnableToConnectEng));
        Show(TextOk, Pick(TextOkRus, TextOkEng));

        TextTop1 = Pick(TextTop1Rus, TextTop1Eng);
        TextTop2 = Pick(TextTop2Rus, TextTop2Eng);
        TextTop3 = Pick(TextTop3Rus, TextTop3Eng);
        TextTop4 = Pick(TextTop4Rus, TextTop4Eng);
        TextTop5 = Pick(TextTop5Rus, TextTop5Eng);
        WhiteFractionText = Pick(WhiteFractionTextRus, WhiteFractionTextEng);
        RedFractionText = Pick(RedFractionTextRus, RedFractionTextEng);
        BlueFractionText = Pick(BlueFractionTextRus, BlueFractionTextEng);
        YellowFractionText = Pick(YellowFractionTextRus, YellowFractionTextEng);
        OrangeFractionText = Pick(OrangeFractionTextRus, OrangeFractionTextEng);
        GreenFractionText = Pick(GreenFractionTextRus, GreenFractionTextEng);
        CalledBigArmy = Pick(CalledBigArmyRus, CalledBigArmyEng);
        CalledWhiteBigArmy = Pick(CalledWhiteBigArmyRus, CalledWhiteBigArmyEng);
        CalledBigBall = Pick(CalledBigBallRus, CalledBigBallEng);
        BaseFractionsAre = Pick(BaseFractionsAreRus, BaseFractionsAreEng);
        WasCapturedBy = Pick(WasCapturedByRus, WasCapturedByEng);
    }

    /// <summary>Asked afresh at every scene start, so a changed device language shows at the next load.</summary>
    internal static bool IsRussian() => Application.SystemLanguage == "Russian";

    /// <summary>A missing label is simply skipped; a source left empty shows an empty label.</summary>
    internal static void Show(Label? label, string? text)
    {
        if (label is not null) label.Text = text ?? string.Empty;
    }

    /// <summary>The faction's display name; empty for no faction.</summary>
    public string GetTextNameFraction(Fractions Fraction) => Fraction switch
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
