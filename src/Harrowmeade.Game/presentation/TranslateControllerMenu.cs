/*
 * Supplies the menu scene's wording in two languages and publishes itself through a static field
 * so that other components can read it. OnCreate sets that field, then OnStart calls TranslateAll,
 * which hands the whole object to LanguageTexts.Apply; labels, icons and string slots get the
 * source whose name ends in Rus or Eng. On a desktop one slot is then overwritten with the mouse
 * wording. Training copies the tutorial slots in its own OnStart, so this start step has to run
 * earlier, which the execution order arranges. Training also reads some Rus and Eng sources
 * directly.
 */
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The menu scene's texts in Russian and English. When the scene starts it picks the device's language and writes it
/// into the menu's labels and its two icons, and fills the string slots that the shop and the tutorial read.
/// </summary>
/// <remarks>
/// Every target has its two sources under its name + Rus / Eng; <see cref="LanguageTexts"/> pairs them by that rule.
/// The captions sit on buttons and slider rows of fixed width, so the Russian wordings are chosen short where the
/// English is short.
/// </remarks>
[ExecutionOrder(-500)]
public sealed class TranslateControllerMenu : Component, IOnCreate, IOnStart
{
    /// <summary>
    /// Null until OnCreate has run and again once the callback given to Publish has run, so readers
    /// such as Training test it with a pattern before using it.
    /// </summary>
    public static TranslateControllerMenu? instance;

    // Icons of the shop and sandbox buttons
    public Image? ShopIcon, LabIcon;
    /// <summary>
    /// Both languages use the same gift shape and colour, so the button looks alike in either; the
    /// pair exists because icons follow the same Rus / Eng naming as the texts.
    /// </summary>
    public Sprite? ShopIconRus = new("ShopIconRus", SpriteShape.Gift, UiKit.TextColor), ShopIconEng = new("ShopIconEng", SpriteShape.Gift, UiKit.TextColor);
    public Sprite? LabIconRus = new("LabIconRus", SpriteShape.Lightning, UiKit.TextColor), LabIconEng = new("LabIconEng", SpriteShape.Lightning, UiKit.TextColor);

    // String slots, empty until the language is applied: the tutorial's pages and the shop's word for a finished upgrade
    public string TextHello = string.Empty, TextBasesAndArmies = string.Empty, TextTouchControl = string.Empty,
        TextBasesCapture = string.Empty, TextEnd = string.Empty, TextAuthor = string.Empty, TextMax = string.Empty;
    /// <summary>The tutorial's forward button on its last page, where it closes the window.</summary>
    public string TextTrainingDone = string.Empty;

    /// <summary>
    /// From here to the TextMax pair the targets are string slots, not labels. Training copies six
    /// of them into its own labels when it starts, so a changed slot shows there only after another
    /// copy.
    /// </summary>
    public string TextHelloRus = "Добро пожаловать в Harrowmeade!", TextHelloEng = "Welcome to Harrowmeade!";
    public string TextBasesAndArmiesRus =
        "Поле состоит из платформ, и на каждой стоит база. База принадлежит одному из цветов, держит рядом свою армию шаров " +
        "и всё время выпускает новые. Ваш цвет показан вверху экрана; в меню его можно сменить.",
        TextBasesAndArmiesEng =
        "The field is made of platforms, each with a base on it. Every base belongs to a colour, keeps an army of balls beside it " +
        "and keeps sending out new ones. Your colour is shown at the top of the screen; you can change it in the menu.";
    // Steering is told for the device at hand: the touch wording on a phone, the mouse wording on a desktop
    // (TextMouseControl has no target of its own; it replaces the touch wording after the language is applied).
    public string TextTouchControlRus =
        "Коснитесь поля и держите палец: ваша армия покатится к нему. Отпустите — и она докатится до последней точки. " +
        "Камера следует за армией, которой вы управляете.",
        TextTouchControlEng =
        "Touch the field and hold: your army rolls toward your finger. Let go, and it rolls on to the last point. " +
        "The camera follows the army you lead.";
    /// <summary>
    /// Only the gesture differs from the touch pair: finger against left button and pointer. The
    /// rolling on after release and the camera sentence are the same, so a change to the steering
    /// rules has to be written into both pairs.
    /// </summary>
    public string TextMouseControlRus =
        "Зажмите левую кнопку мыши на поле: ваша армия покатится к указателю. Отпустите — и она докатится до последней точки. " +
        "Камера следует за армией, которой вы управляете.",
        TextMouseControlEng =
        "Hold the left mouse button on the field: your army rolls toward the pointer. Let go, and it rolls on to the last point. " +
        "The camera follows the army you lead.";
    /// <summary>
    /// Describes the capture rule in words: the colour with the most balls fills the ring, and a
    /// full ring hands over base and army. Nothing ties this text to the capture code, so a changed
    /// rule needs a changed text.
    /// </summary>
    public string TextBasesCaptureRus =
        "Шары разных цветов при столкновении уничтожают друг друга. Цвет, у которого на базе больше всего шаров, заполняет её кольцо; " +
        "когда оно заполнится, база со всей армией перейдёт к этому цвету.",
        TextBasesCaptureEng =
        "Balls of different colours destroy each other when they touch. The colour with the most balls on a base fills its ring; " +
        "when the ring is full, the base and its army change to that colour.";
    /// <summary>
    /// The boss interval is spelled out as a word, "every fifth level", with no placeholder, so it
    /// does not follow a change in the level rules. The three upgrades named here are the ones the
    /// shop captions below describe.
    /// </summary>
    public string TextEndRus =
        "Собирайте монеты на поле и тратьте их в магазине: быстрее захват, быстрее новые шары, быстрее сами шары. " +
        "Захватите все базы — и уровень пройден. Если все базы возьмёт другой цвет или у вас не останется ни одной, уровень проигран. Каждый пятый уровень — уровень босса: один цвет там сильнее остальных.",
        TextEndEng =
        "Roll over coins to collect them and spend them in the shop on faster capture, faster spawning and faster balls. " +
        "Take every base to win the level; if another colour takes them all, or you lose your last base, the level is lost. Every fifth level is a boss level, where one colour is stronger than the rest.";
    public string TextAuthorRus = "Удачи, командир! — Quintavel", TextAuthorEng = "Good luck, commander! — Quintavel";
    /// <summary>
    /// Goes into a string slot instead of a label, because the shop puts the word in itself when an
    /// upgrade is finished.
    /// </summary>
    public string TextMaxRus = "МАКС", TextMaxEng = "MAX";

    // Labels of the menu and its screens (the tables' texts first, then the menu's own captions)
    public Label? TextExperimentalModeBlockLevelBar, TextExperimentalMode, TextExperimentalModeDescription, TextExperimentalModeToggle,
        TextExperimentalModeBlock, TextExperimentalWorldSize, TextExperimentalProbalityOfEventsNumber, TextExperimentalSpeedBallsNumber,
        TextExperimentalTimeSpawnBallsNumber, TextExperimentalTimeScaleNumber, TextExperimentalEnemySpeedNumber,
        TextExperimentalChanceSpawnPlayer, TextExperimentalChanceSpawnWhite, TextExperimentalChanceSpawnBlue, TextExperimentalChanceSpawnRed,
        TextExperimentalChanceSpawnOrange, TextExperimentalChanceSpawnGreen, TextExperimentalChanceSpawnYellow, TextExperimentalChancesHeading;
    public Label? TextDescriptionReview, TextRateReview, TextSettings, TextSounds, TextMusics, TextProgress, TextFractionSelect,
        TextStartGame, TextLoading, TextUnnableToConnect;
    /// <summary>
    /// An upgrade has three labels under one shared ending: TextDescription, TextUpgrade and
    /// TextLevel + ReducedCaptureTime, for example. A further upgrade would need all three labels
    /// and a Rus / Eng pair for each.
    /// </summary>
    public Label? TextDescriptionReduceTimeAppearanceBalls, TextDescriptionBallSpeedIncrease, TextDescriptionReducedCaptureTime;
    public Label? TextUnnableToConnectHeading, TextOk;
    public Label? TextShop, TextShopButton, TextLabButton, TextTrainingButton, TextSettingsButton, TextQuit;
    public Label? TextTraining, TextTrainingNext, TextTrainingBack, TextReview, TextStoreFailed;
    public Label? TextUpgradeReducedCaptureTime, TextUpgradeReduceTimeAppearanceBalls, TextUpgradeBallSpeedIncrease;
    public Label? TextLevelReducedCaptureTime, TextLevelReduceTimeAppearanceBalls, TextLevelBallSpeedIncrease;
    /// <summary>
    /// Five colours to choose from; White has a row among the sandbox shares but no label here.
    /// </summary>
    public Label? TextFractionRed, TextFractionGreen, TextFractionOrange, TextFractionYellow, TextFractionBlue;

    /// <summary>
    /// Says in short what the sandbox description below says in full, that wins there do not raise
    /// the level; keep the two in agreement.
    /// </summary>
    public string TextExperimentalModeBlockLevelBarRus = "Песочница: уровни не засчитываются",
        TextExperimentalModeBlockLevelBarEng = "Sandbox: levels do not count";
    public string TextExperimentalModeRus = "Песочница", TextExperimentalModeEng = "Sandbox";
    public string TextExperimentalModeDescriptionRus = "Настройте мир по-своему: размер, скорости, время и силы фракций. Победы здесь не повышают уровень.",
        TextExperimentalModeDescriptionEng = "Shape the world your way: size, speeds, time and the factions' strength. Wins here do not raise your level.";
    public string TextExperimentalModeToggleRus = "Режим песочницы", TextExperimentalModeToggleEng = "Sandbox mode";
    public string TextExperimentalModeBlockRus = "Включите режим, чтобы менять настройки", TextExperimentalModeBlockEng = "Switch the mode on to change the settings";
    public string TextExperimentalWorldSizeRus = "Размер мира", TextExperimentalWorldSizeEng = "World size";
    /// <summary>
    /// Label and sources are matched by name, so this exact spelling has to stay the same in all
    /// three; renaming one alone would break the pair.
    /// </summary>
    public string TextExperimentalProbalityOfEventsNumberRus = "Частота событий", TextExperimentalProbalityOfEventsNumberEng = "Event chance";
    public string TextExperimentalSpeedBallsNumberRus = "Скорость ваших шаров", TextExperimentalSpeedBallsNumberEng = "Your ball speed";
    /// <summary>
    /// The unit, seconds, is part of the caption, so the value beside it can be a bare number.
    /// </summary>
    public string TextExperimentalTimeSpawnBallsNumberRus = "Время появления, с", TextExperimentalTimeSpawnBallsNumberEng = "Spawn time, s";
    public string TextExperimentalTimeScaleNumberRus = "Скорость времени", TextExperimentalTimeScaleNumberEng = "Time scale";
    public string TextExperimentalEnemySpeedNumberRus = "Скорость врагов", TextExperimentalEnemySpeedNumberEng = "Enemy speed";
    /// <summary>
    /// The percent sign stands in this heading once, for the seven share rows below, whose captions
    /// are names without a unit.
    /// </summary>
    public string TextExperimentalChancesHeadingRus = "Доля баз, %", TextExperimentalChancesHeadingEng = "Share of bases, %";
    public string TextExperimentalChanceSpawnPlayerRus = "Ваши базы", TextExperimentalChanceSpawnPlayerEng = "Your bases";
    public string TextExperimentalChanceSpawnWhiteRus = "Белые", TextExperimentalChanceSpawnWhiteEng = "White";
    public string TextExperimentalChanceSpawnBlueRus = "Синие", TextExperimentalChanceSpawnBlueEng = "Blue";
    public string TextExperimentalChanceSpawnRedRus = "Красные", TextExperimentalChanceSpawnRedEng = "Red";
    public string TextExperimentalChanceSpawnOrangeRus = "Оранжевые", TextExperimentalChanceSpawnOrangeEng = "Orange";
    public string TextExperimentalChanceSpawnGreenRus = "Зелёные", TextExperimentalChanceSpawnGreenEng = "Green";
    public string TextExperimentalChanceSpawnYellowRus = "Жёлтые", TextExperimentalChanceSpawnYellowEng = "Yellow";
    /// <summary>
    /// "Её" and "it" have no noun of their own: they point back to the game named in TextReview,
    /// "Enjoying the game?". Rewording that question can leave this sentence without a subject.
    /// </summary>
    public string TextDescriptionReviewRus = "Оцените её звёздами — это займёт секунду.", TextDescriptionReviewEng = "Rate it with the stars — it takes a second.";
    public string TextRateReviewRus = "Оценить на странице игры", TextRateReviewEng = "Rate on the game's page";
    /// <summary>
    /// The address is joined on when the object is constructed and ends the sentence without a full
    /// stop, so no punctuation sticks to the link.
    /// </summary>
    public string TextStoreFailedRus = "Не удалось открыть страницу игры. Её адрес: " + GameReview.StoreWebLink,
        TextStoreFailedEng = "No program could open the game's page. It is at " + GameReview.StoreWebLink;
    public string TextSettingsRus = "Настройки", TextSettingsEng = "Settings";
    public string TextSoundsRus = "Звуки", TextSoundsEng = "Sounds";
    /// <summary>
    /// The target is TextMusics here but TextMusic in TranslateControllerGame; the sources have to
    /// follow the plural to be paired.
    /// </summary>
    public string TextMusicsRus = "Музыка", TextMusicsEng = "Music";
    public Label? TextColourVision;
    public string TextColourVisionRus = "Для дальтоников", TextColourVisionEng = "Colour-blind";
    public Label? TextFullScreen, TextKeys;
    public string TextFullScreenRus = "Полный экран", TextFullScreenEng = "Full screen";
    /// <summary>
    /// Both scenes take the key list from KeyListTexts, so it is edited there once and not in
    /// either controller.
    /// </summary>
    public string TextKeysRus = KeyListTexts.Rus, TextKeysEng = KeyListTexts.Eng;
    public string TextProgressRus = "Путь к боссу", TextProgressEng = "Road to the boss";
    public string TextFractionSelectRus = "Ваша фракция", TextFractionSelectEng = "Your faction";
    public string TextStartGameRus = "Играть", TextStartGameEng = "Play";
    public string TextLoadingRus = "Загрузка…", TextLoadingEng = "Loading…";
    /// <summary>
    /// TranslateControllerGame holds its own copy of this message and its heading; a new wording
    /// has to be entered in both classes.
    /// </summary>
    public string TextUnnableToConnectRus = "Не удаётся связаться с игровыми сервисами. Проверьте подключение и попробуйте ещё раз.",
        TextUnnableToConnectEng = "Unable to reach the game services. Check the connection and try again.";
    /// <summary>
    /// The field name speaks of a reduced time, while the player reads the effect: a shorter wait
    /// between balls means balls come more often.
    /// </summary>
    public string TextDescriptionReduceTimeAppearanceBallsRus = "Ваши базы выпускают новые шары чаще.",
        TextDescriptionReduceTimeAppearanceBallsEng = "Your bases send out new balls more often.";
    public string TextDescriptionBallSpeedIncreaseRus = "Ваши шары катятся быстрее.",
        TextDescriptionBallSpeedIncreaseEng = "Your balls roll faster.";
    public string TextDescriptionReducedCaptureTimeRus = "Ваши армии захватывают базы быстрее.",
        TextDescriptionReducedCaptureTimeEng = "Your armies capture bases faster.";
    public string TextUnnableToConnectHeadingRus = "Нет соединения", TextUnnableToConnectHeadingEng = "No connection";
    public string TextOkRus = "ОК", TextOkEng = "OK";
    public string TextShopRus = "Магазин", TextShopEng = "Shop";
    /// <summary>
    /// Same word as the window's heading above, but a separate target: a label gets its text from
    /// the pair bearing its own name. The sandbox, tutorial and settings buttons repeat their
    /// headings in the same way.
    /// </summary>
    public string TextShopButtonRus = "Магазин", TextShopButtonEng = "Shop";
    public string TextLabButtonRus = "Песочница", TextLabButtonEng = "Sandbox";
    public string TextTrainingButtonRus = "Обучение", TextTrainingButtonEng = "Tutorial";
    public string TextTrainingRus = "Обучение", TextTrainingEng = "Tutorial";
    /// <summary>
    /// Training.ShowCounter reads these two sources directly at each page turn, so they serve its
    /// forward button as well as the TextTrainingNext label.
    /// </summary>
    public string TextTrainingNextRus = "Далее", TextTrainingNextEng = "Next";
    /// <summary>
    /// Training shows this once CurrentPage reaches Pages.Length: with four pages, pages 1 to 3 say
    /// Next and page 4 says Done. A one-page tutorial says Done at once.
    /// </summary>
    public string TextTrainingDoneRus = "Готово", TextTrainingDoneEng = "Done";
    public string TextTrainingBackRus = "Назад", TextTrainingBackEng = "Back";
    public string TextReviewRus = "Вам нравится игра?", TextReviewEng = "Enjoying the game?";
    public string TextSettingsButtonRus = "Настройки", TextSettingsButtonEng = "Settings";
    public string TextQuitRus = "Выход", TextQuitEng = "Quit";
    public string TextUpgradeReducedCaptureTimeRus = "Захват", TextUpgradeReducedCaptureTimeEng = "Capture";
    public string TextUpgradeReduceTimeAppearanceBallsRus = "Подкрепление", TextUpgradeReduceTimeAppearanceBallsEng = "Reinforcements";
    public string TextUpgradeBallSpeedIncreaseRus = "Скорость", TextUpgradeBallSpeedIncreaseEng = "Speed";
    /// <summary>
    /// The bare word, with no {0} for a number, unlike TextLevel in TranslateControllerGame; a
    /// string.Format on it would drop the level.
    /// </summary>
    public string TextLevelReducedCaptureTimeRus = "Уровень", TextLevelReducedCaptureTimeEng = "Level";
    public string TextLevelReduceTimeAppearanceBallsRus = "Уровень", TextLevelReduceTimeAppearanceBallsEng = "Level";
    public string TextLevelBallSpeedIncreaseRus = "Уровень", TextLevelBallSpeedIncreaseEng = "Level";
    public string TextFractionRedRus = "Красные", TextFractionRedEng = "Red";
    public string TextFractionGreenRus = "Зелёные", TextFractionGreenEng = "Green";
    public string TextFractionOrangeRus = "Оранжевые", TextFractionOrangeEng = "Orange";
    public string TextFractionYellowRus = "Жёлтые", TextFractionYellowEng = "Yellow";
    public string TextFractionBlueRus = "Синие", TextFractionBlueEng = "Blue";

    /// <summary>
    /// Publishing happens at creation, before the texts are applied, so a reader that finds the
    /// instance too early still gets empty slots.
    /// </summary>
    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart() => TranslateAll();

    /// <summary>Applies the device's language: Russian on a Russian device, English on every other.</summary>
    public void TranslateAll()
    {
        // Read once and used for both steps below, so the labels and the steering text cannot end
        // up in different languages.
        bool rus = LanguageTexts.IsRussian();
        LanguageTexts.Apply(this, rus);
        // Has to come after Apply, which fills this slot with the touch wording and would
        // overwrite an earlier choice. On a Russian desktop the slot first holds
        // TextTouchControlRus, then TextMouseControlRus; on a phone the first value stays.
        if (!Application.IsMobilePlatform) TextTouchControl = rus ? TextMouseControlRus : TextMouseControlEng;
    }
}
