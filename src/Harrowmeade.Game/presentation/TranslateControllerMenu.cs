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
    }
}
