using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>The scene's overlay: coins, chat log, top list and the result and connection windows.</summary>
public sealed class HudController : Component, IOnCreate
{
    public static HudController? instance;

    public GameObject? BlockExperimentalMode;
    public GameObject? TopPlayers;
    public GameObject? WindowDefeat;
    public GameObject? WindowWin;
    public Label? TextCoins;
    public Label? Top1;
    public Label? Top2;
    public Label? Top3;
    public Label? Top4;
    public Label? Top5;
    public Label? TextChat;
    public GameObject? WindowReview;
    public GameObject? WindowUnableToConnect;
    public float fadeOutTime;

    public void OnCreate() => instance = this;

    public void UpdateCoinsInfo()
    {
        if (TextCoins is not null && SaveInfo.instance is { } p) TextCoins.Text = p.CoinsPlayerNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetWindowDefeat() => ShowResult(WindowDefeat);
    public void SetWindowWin() => ShowResult(WindowWin);
    public void SetWindowUnableToConnect() => WindowUnableToConnect?.SetActive(true);

    private void ShowResult(GameObject? window)
    {
        window?.SetActive(true);
        if (TopPlayers is not null && window is not null)
        {
            TopPlayers.SetActive(true);
            TopPlayers.Transform.Position = window.Transform.Position;
        }
        Time.TimeScale = 0;
    }
}
