using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The scene's overlay: coins, chat log, top list, the result windows (which stop time), the review request,
/// the connection window and the feedback mail link. The menu uses only coins, review and connection.
/// </summary>
public sealed partial class HudController : Component, IOnCreate, IOnStart, IOnFrame
{
    public static HudController? instance;

    /// <summary>Where feedback mail goes; a setting of the build.</summary>
    public const string FeedbackAddress = "feedback@harrowmeade.games";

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

    /// <summary>Shown when the feedback mail could not be opened: without it the button would seem to do nothing.</summary>
    public Label? TextMailFailed;

    private int mailFailuresBefore = -1;
    private int storeFailuresBefore = -1;

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    public void OnStart()
    {
        bool isGame = GenerateWorld.instance?.IsGame ?? false;
        var profile = SaveInfo.instance;
        if (isGame && profile is { IsExperimentalMode: true }) BlockExperimentalMode?.SetActive(true);
        UpdateCoinsInfo();
        // Closed unrated at this level, the window waits for the next fifth level.
        if (!isGame && profile is { IsReview: false } && profile.LevelNumber % 5 == 0 && profile.LevelNumber > 5
            && profile.LevelNumber != DisplaySettings.ReviewClosedAtLevel)
            WindowReview?.SetActive(true);
    }

    public void UpdateCoinsInfo()
    {
        if (TextCoins is not null && SaveInfo.instance is { } p) TextCoins.Text = NumberText.Grouped(p.CoinsPlayerNumber);
    }

    /// <summary>Opens the defeat window; every road to it sounds the defeat, once, however often it is announced.</summary>
    public void SetWindowDefeat()
    {
        if (!(WindowDefeat?.ActiveSelf ?? false)) AudioController.instance?.DefeatPlay();
        ShowResult(WindowDefeat, win: false);
    }

    public void SetWindowWin() => ShowResult(WindowWin, win: true);

    public void SetWindowUnableToConnect() => WindowUnableToConnect?.SetActive(true);

    private void ShowResult(GameObject? window, bool win)
    {
        // The match's summary is taken before anything else of the window changes (the defeat may be announced
        // more than once in one step).
        if (MatchRecorder.Live is { } recorder && recorder.EndMatch(win))
            window?.GetComponentInChildren<MatchSummary>()?.Show(recorder);
        window?.SetActive(true);
        // A watched match's result offers only to watch it again or to leave: playing on is for the match itself.
        if (ReplayPlayback.IsActive && window is not null)
        {
            var buttons = new List<Button>();
            window.GetComponentsInChildren(buttons);
            foreach (var b in buttons)
                if (b.GameObject.Name is "ButtonNextLevel" or "ButtonReplay") b.GameObject.SetActive(false);
            CentreButtons(buttons.Where(static b => b.GameObject.Name is "ButtonWatchReplay" or "ButtonMenu").ToList());
        }
        if (TopPlayers is not null && window is not null)
        {
            TopPlayers.SetActive(true);
            MoveInto(TopPlayers, window);
        }
        Time.TimeScale = 0;
    }

    /// <summary>
    /// Puts the panel where the window is. Widgets are laid out by their rectangles, so the panel joins the
    /// window's tree, centred on it and drawn over it.
    /// </summary>
    private static void MoveInto(GameObject panel, GameObject window)
    {
        var rect = panel.GetComponent<RectTransform>();
        if (rect is not null && window.GetComponent<RectTransform>() is not null)
        {
            panel.Transform.SetParent(window.Transform, keepWorldPosition: false);
            rect.Pin(new System.Numerics.Vector2(0.5f, 0.5f), rect.SizeDelta, System.Numerics.Vector2.Zero);
            return;
        }
        panel.Transform.Position = window.Transform.Position;
    }

    public void SendMail()
    {
        string subject = MyEscapeURL(string.Format(CultureInfo.InvariantCulture,
            TranslateControllerGame.instance?.TextMailSubject is { Length: > 0 } s ? s : "Harrowmeade {0}", AppVersion.Current));
        string body = MyEscapeURL("");
        TextMailFailed?.GameObject.SetActive(false);
        mailFailuresBefore = Application.FailedUrlOpens;
        Application.OpenUrl("mailto:" + FeedbackAddress + "?subject=" + subject + "&body=" + body);
        OnFrame();
    }

    /// <summary>
    /// The rating window has handed the store page to the opener and closed; should the opener report that nothing
    /// took the link, the window comes back with the page's address.
    /// </summary>
    public void WatchStoreLink(int failuresBefore)
    {
        storeFailuresBefore = failuresBefore;
        OnFrame();
    }

    /// <summary>The opener may report its failure frames later; the message then shows in the window the button is in.</summary>
    public void OnFrame()
    {
        if (storeFailuresBefore >= 0 && Application.FailedUrlOpens > storeFailuresBefore)
        {
            storeFailuresBefore = -1;
            WindowReview?.GetComponent<GameReview>()?.ShowStoreAddress();
        }
        if (mailFailuresBefore < 0 || Application.FailedUrlOpens <= mailFailuresBefore) return;
        mailFailuresBefore = -1;
        TextMailFailed?.GameObject.SetActive(true);
    }

    /// <summary>Form-encodes the text as UTF-8 and writes spaces as %20 (a typed "+" stays %2B).</summary>
    public string MyEscapeURL(string url) => Application.EscapeUrl(url).Replace("+", "%20", StringComparison.Ordinal);

    public void Invoke(Button? button) => button?.Click();
}
