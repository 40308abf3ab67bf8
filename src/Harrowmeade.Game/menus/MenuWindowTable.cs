using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The menu's windows, one row each: its name on the command line (<c>--open</c>; none for a window only the game
/// opens), the name of its object, the canvas it stands on, how it is built and whether Esc (a phone's back key)
/// closes it. The menu scene builds the rows canvas by canvas in this order, so a later row covers an earlier one on
/// the same canvas; a new window is one row here and its own layout.
/// </summary>
internal static class MenuWindowTable
{
    /// <summary>The canvases the windows stand on, from the lowest: the windows of the main screen's buttons, the overlay
    /// with the coins, and the dialogs that cover everything.</summary>
    public enum Layer { Windows, Overlay, Dialogs }

    /// <summary>What a row's builder may wire into: its canvas, and the menu's controller, texts and HUD.</summary>
    public sealed record Setup(GameObject Canvas, MenuController Menu, TranslateControllerMenu Texts, HudController Hud);

    /// <summary>One window. <paramref name="Open"/> replaces plain showing where opening does more (the tutorial starts on
    /// its first page, the records screen fills its labels); false leaves the window to plain showing.</summary>
    public sealed record Row(string? Name, string ObjectName, Layer On, bool EscCloses, Func<Setup, GameObject> Build, Func<GameObject, bool>? Open = null);

    public static readonly IReadOnlyList<Row> Rows =
    [
        new("shop", "WindowShop", Layer.Windows, EscCloses: true, s => ShopController.Build(s.Canvas, s.Menu, s.Texts)),
        new("sandbox", "WindowExperimentalMode", Layer.Windows, EscCloses: true, s => ExperimentalModeSettings.Build(s.Canvas, s.Menu, s.Texts)),
        new("settings", "WindowSettings", Layer.Windows, EscCloses: true, s => MenuController.SettingsWindow.Build(s.Canvas, s.Menu, s.Texts).Window),
        new("records", "WindowRecords", Layer.Overlay, EscCloses: true, s => RecordsScreen.Build(s.Canvas).GameObject, OpenRecords),
        new(null, "WindowUnableToConnect", Layer.Overlay, EscCloses: true, BuildConnection),
        new("review", "WindowReview", Layer.Dialogs, EscCloses: true, BuildReview),
        new("tutorial", "Training", Layer.Dialogs, EscCloses: true, BuildTraining, StartTraining),
    ];

    /// <summary>The row a command-line name stands for, if any.</summary>
    public static Row? Named(string name)
    {
        foreach (var row in Rows)
            if (row.Name == name) return row;
        return null;
    }

    /// <summary>Builds the rows of one canvas, in order, into <paramref name="built"/>.</summary>
    public static void BuildLayer(Layer layer, Setup setup, Dictionary<Row, GameObject> built)
    {
        foreach (var row in Rows)
            if (row.On == layer) built[row] = row.Build(setup);
    }

    private static bool OpenRecords(GameObject window)
    {
        if (window.GetComponent<RecordsScreen>() is not { } records) return false;
        records.Open();
        return true;
    }

    private static bool StartTraining(GameObject window)
    {
        if (MenuController.instance is not { } menu) return false;
        menu.StartTraining();
        return true;
    }

    private static GameObject BuildConnection(Setup s)
    {
        var connection = UiKit.ConnectionWindow(s.Canvas);
        s.Hud.WindowUnableToConnect = connection.Window;
        (s.Texts.TextUnnableToConnectHeading, s.Texts.TextUnnableToConnect, s.Texts.TextOk) = (connection.Heading, connection.Text, connection.Ok);
        return connection.Window;
    }

    private static GameObject BuildReview(Setup s)
    {
        var review = GameReview.Build(s.Canvas, s.Texts).GameObject;
        s.Hud.WindowReview = review;
        return review;
    }

    private static GameObject BuildTraining(Setup s)
    {
        var training = Training.Build(s.Canvas, s.Texts);
        s.Menu.Training = training.GameObject;
        s.Menu.ResetTraining = training.Reset;
        return training.GameObject;
    }
}
