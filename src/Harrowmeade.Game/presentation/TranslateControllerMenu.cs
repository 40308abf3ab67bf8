using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The menu scene's texts in Russian and English, written into the scene's labels when the scene starts.
/// The menu's own screens add their labels here as they come.
/// </summary>
[ExecutionOrder(-500)]
public sealed class TranslateControllerMenu : Component, IOnCreate, IOnStart
{
    public static TranslateControllerMenu? instance;

    public Label? TextStartGame, TextUnnableToConnectHeading, TextUnnableToConnect, TextOk;

    public string TextStartGameRus = "Играть", TextStartGameEng = "Play";
    public string TextUnnableToConnectHeadingRus = "Нет соединения", TextUnnableToConnectHeadingEng = "No connection";
    public string TextUnnableToConnectRus = "Не удаётся связаться с игровыми сервисами. Проверьте подключение и попробуйте ещё раз.",
        TextUnnableToConnectEng = "Unable to reach the game services. Check the connection and try again.";
    public string TextOkRus = "ОК", TextOkEng = "OK";

    // The tutorial: six string slots that the tutorial copies onto its pages, and the labels of its own controls.
    public string TextHello = string.Empty, TextBasesAndArmies = string.Empty, TextTouchControl = string.Empty,
        TextBasesCapture = string.Empty, TextEnd = string.Empty, TextAuthor = string.Empty;
    public Label? TextTraining, TextTrainingNext, TextTrainingBack, TextTrainingButton;

    public string TextHelloRus = "Добро пожаловать в Harrowmeade!", TextHelloEng = "Welcome to Harrowmeade!";
    public string TextBasesAndArmiesRus =
        "Поле состоит из платформ, и на каждой стоит база. База принадлежит одному из цветов, держит рядом свою армию шаров " +
        "и всё время выпускает новые. Ваш цвет — тот, что вы выбрали в меню.",
        TextBasesAndArmiesEng =
        "The field is made of platforms, each with a base on it. Every base belongs to a colour, keeps an army of balls beside it " +
        "and keeps sending out new ones. Your colour is the one you chose in the menu.";
    // Steering is told for the device at hand: the touch wording on a phone, the mouse wording on a desktop.
    public string TextTouchControlRus =
        "Коснитесь земли и держите палец: ваша армия покатится к нему. Отпустите — и она докатится до последней точки. " +
        "Камера следует за армией, которой вы управляете.",
        TextTouchControlEng =
        "Touch the ground and hold: your army rolls toward your finger. Let go, and it rolls on to the last point. " +
        "The camera follows the army you lead.";
    public string TextMouseControlRus =
        "Зажмите левую кнопку мыши на земле: ваша армия покатится к указателю. Отпустите — и она докатится до последней точки. " +
        "Камера следует за армией, которой вы управляете.",
        TextMouseControlEng =
        "Hold the left mouse button on the ground: your army rolls toward the pointer. Let go, and it rolls on to the last point. " +
        "The camera follows the army you lead.";
    public string TextBasesCaptureRus =
        "Шары разных цветов при столкновении уничтожают друг друга. Цвет, у которого на базе больше всего шаров, заполняет её кольцо; " +
        "когда оно заполнится, база со всей армией перейдёт к этому цвету.",
        TextBasesCaptureEng =
        "Balls of different colours destroy each other when they touch. The colour with the most balls on a base fills its ring; " +
        "when the ring is full, the base and its army change to that colour.";
    public string TextEndRus =
        "Собирайте монеты на поле и тратьте их в магазине: быстрее захват, быстрее новые шары, быстрее сами шары. " +
        "Захватите все базы — и уровень пройден. Если все базы возьмёт другой цвет или у вас не останется ни одной, уровень проигран.",
        TextEndEng =
        "Roll over coins to collect them and spend them in the shop on faster capture, faster spawning and faster balls. " +
        "Take every base to win the level; if another colour takes them all, or you lose your last base, the level is lost.";
    public string TextAuthorRus = "Удачи, командир! — Quintavel", TextAuthorEng = "Good luck, commander! — Quintavel";
    public string TextTrainingRus = "Обучение", TextTrainingEng = "Tutorial";
    public string TextTrainingButtonRus = "Обучение", TextTrainingButtonEng = "Tutorial";
    public string TextTrainingNextRus = "Далее", TextTrainingNextEng = "Next";
    public string TextTrainingBackRus = "Назад", TextTrainingBackEng = "Back";

    // The rating window
    public Label? TextReview, TextReviewQuestion, TextReviewButton;
    public string TextReviewRus = "Вам нравится игра?", TextReviewEng = "Enjoying the game?";
    public string TextReviewQuestionRus = "Оцените её звёздами — это займёт секунду.", TextReviewQuestionEng = "Rate it with the stars — it takes a second.";
    public string TextReviewButtonRus = "Оценить в магазине", TextReviewButtonEng = "Rate in the store";

    public void OnCreate() => instance = this;

    public void OnStart() => TranslateAll();

    /// <summary>Applies the device's language: Russian on a Russian device, English on every other.</summary>
    public void TranslateAll()
    {
        bool rus = TranslateControllerGame.IsRussian();
        TranslateControllerGame.Show(TextStartGame, rus ? TextStartGameRus : TextStartGameEng);
        TranslateControllerGame.Show(TextUnnableToConnectHeading, rus ? TextUnnableToConnectHeadingRus : TextUnnableToConnectHeadingEng);
        TranslateControllerGame.Show(TextUnnableToConnect, rus ? TextUnnableToConnectRus : TextUnnableToConnectEng);
        TranslateControllerGame.Show(TextOk, rus ? TextOkRus : TextOkEng);

        TextHello = rus ? TextHelloRus : TextHelloEng;
        TextBasesAndArmies = rus ? TextBasesAndArmiesRus : TextBasesAndArmiesEng;
        TextTouchControl = Application.IsMobilePlatform
            ? (rus ? TextTouchControlRus : TextTouchControlEng)
            : (rus ? TextMouseControlRus : TextMouseControlEng);
        TextBasesCapture = rus ? TextBasesCaptureRus : TextBasesCaptureEng;
        TextEnd = rus ? TextEndRus : TextEndEng;
        TextAuthor = rus ? TextAuthorRus : TextAuthorEng;
        TranslateControllerGame.Show(TextTraining, rus ? TextTrainingRus : TextTrainingEng);
        TranslateControllerGame.Show(TextTrainingButton, rus ? TextTrainingButtonRus : TextTrainingButtonEng);
        TranslateControllerGame.Show(TextTrainingNext, rus ? TextTrainingNextRus : TextTrainingNextEng);
        TranslateControllerGame.Show(TextTrainingBack, rus ? TextTrainingBackRus : TextTrainingBackEng);
        TranslateControllerGame.Show(TextReview, rus ? TextReviewRus : TextReviewEng);
        TranslateControllerGame.Show(TextReviewQuestion, rus ? TextReviewQuestionRus : TextReviewQuestionEng);
        TranslateControllerGame.Show(TextReviewButton, rus ? TextReviewButtonRus : TextReviewButtonEng);
    }
}
