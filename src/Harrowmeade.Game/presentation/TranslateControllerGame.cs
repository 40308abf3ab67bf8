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
    public Label? TextNextLevel, TextWatchReplayWin, TextMenuWin, TextReplayDefeat, TextWatchReplayDefeat, TextMenuDefeat;
    public Label? TextUnnableToConnectHeading, TextUnnableToConnect, TextOk;
    public Label? TextQuit, TextKeys, TextColourVision;

    public string TextBlockExperimentModeRus = "Песочница", TextBlockExperimentModeEng = "Sandbox";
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
    public string TextSendFeedbackRus = "Обратная связь", TextSendFeedbackEng = "Send feedback";
    public string TextMailSubjectRus = "Harrowmeade {0}: обратная связь", TextMailSubjectEng = "Harrowmeade {0}: feedback";
    public string TextMailFailedRus = "Не удалось открыть почтовую программу. Напишите нам: " + HudController.FeedbackAddress,
        TextMailFailedEng = "No mail program could be opened. Write to us at " + HudController.FeedbackAddress;
    // The result windows' buttons are narrow (three in a row), hence the short Russian words.
    public string TextNextLevelRus = "Следующий уровень", TextNextLevelEng = "Next level";
    public string TextWatchReplayWinRus = "Повтор", TextWatchReplayWinEng = "Watch replay";
    public string TextMenuWinRus = "Меню", TextMenuWinEng = "Menu";
    public string TextReplayDefeatRus = "Заново", TextReplayDefeatEng = "Replay";
    public string TextWatchReplayDefeatRus = "Повтор", TextWatchReplayDefeatEng = "Watch replay";
    public string TextMenuDefeatRus = "Меню", TextMenuDefeatEng = "Menu";
    public string TextUnnableToConnectHeadingRus = "Нет соединения", TextUnnableToConnectHeadingEng = "No connection";
    public string TextUnnableToConnectRus = "Не удаётся связаться с игровыми сервисами. Проверьте подключение и попробуйте ещё раз.",
        TextUnnableToConnectEng = "Unable to reach the game services. Check the connection and try again.";
    public string TextOkRus = "ОК", TextOkEng = "OK";
    public string TextQuitRus = "Выйти из игры", TextQuitEng = "Quit";
    public string TextColourVisionRus = "Для дальтоников", TextColourVisionEng = "Colour-blind";
    public string TextKeysRus = KeyListTexts.Rus, TextKeysEng = KeyListTexts.Eng;
    public Label? TextFullScreen;
    public string TextFullScreenRus = "Полный экран", TextFullScreenEng = "Full screen";

    // String slots, empty until the language is applied
    public string TextTop1 = string.Empty, TextTop2 = string.Empty, TextTop3 = string.Empty, TextTop4 = string.Empty, TextTop5 = string.Empty;
    public string WhiteFractionText = string.Empty, RedFractionText = string.Empty, BlueFractionText = string.Empty,
        YellowFractionText = string.Empty, OrangeFractionText = string.Empty, GreenFractionText = string.Empty;
    public string CalledBigArmy = string.Empty, CalledWhiteBigArmy = string.Empty, CalledBigBall = string.Empty;
    public string BaseFractionsAre = string.Empty, WasCapturedBy = string.Empty;
    /// <summary>The HUD's player panel: "You:" before the faction's name, and the level line ({0} is a number).</summary>
    /// <summary>The feedback mail's subject; {0} is the game's version, so a report says which build it is about.</summary>
    public string TextMailSubject = string.Empty;
    public string TextYou = string.Empty, TextLevel = string.Empty, TextBossLevel = string.Empty, TextBossNextLevel = string.Empty, TextBossInLevels = string.Empty;

    // No one noun agrees with every count ("1 база", "3 базы", "5 баз"; "1 bases"), so a row names the faction
    // after the count instead, "3 — Красные", "3 — Red": the colour alone does not tell every player who it is.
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
    // "Потеря базы: Жёлтые — её взяли Зелёные": both names stand in the nominative plural they have, as no
    // declined form exists in the slots; short enough that the chat rarely leaves the last name alone on a line.
    public string BaseFractionsAreRus = "Потеря базы: ", BaseFractionsAreEng = "Base lost by ";
    public string WasCapturedByRus = " — её\u00A0взяли", WasCapturedByEng = " to";
    public string TextYouRus = "Вы:", TextYouEng = "You:";
    public string TextLevelRus = "Уровень {0}", TextLevelEng = "Level {0}";
    public string TextBossLevelRus = "Уровень босса", TextBossLevelEng = "Boss level";
    public string TextBossNextLevelRus = "Босс на следующем уровне", TextBossNextLevelEng = "Boss next level";
    public string TextBossInLevelsRus = "Босс через {0} уровень|Босс через {0} уровня|Босс через {0} уровней",
        TextBossInLevelsEng = "Boss in {0} level|Boss in {0} levels";

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart() => SetTranslate();

    /// <summary>Applies the device's language: Russian on a Russian device, English on every other.</summary>
    public void SetTranslate() => LanguageTexts.Apply(this, LanguageTexts.IsRussian());

    internal static bool IsRussian() => LanguageTexts.IsRussian();

    internal static void Show(Label? label, string? text) => LanguageTexts.Show(label, text);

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
