/*
 * Builds the main screen's widgets in code and wires them to the menu. Build stacks the blocks at
 * fixed offsets inside one column node and leaves the level bars and the faction choice to their
 * own builders. On the way it stores the level bars in the menu and the captions in the texts
 * object, so both objects must exist before the call. The window and record buttons capture the
 * Targets object, not its contents, so its fields may be filled in after Build returns.
 */
using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The menu's main screen, a column on the left of the fighting backdrop: the title, the road to the boss, the faction
/// choice, the start button, the buttons that open the windows, and at the bottom the records and Quit.
/// </summary>
public sealed partial class MenuController
{
    internal const float Left = 28, ColumnWidth = 470;

    /// <summary>What the screen's buttons open; a null window leaves its button inactive until it is wired.</summary>
    internal sealed class Targets
    {
        public GameObject? Shop, Sandbox, Settings;
        public Action? Achievements, Leaderboard;
    }

    internal sealed record Parts(GameObject Column, MenuController.FactionChoice.Parts Factions, Button Shop, Button Sandbox, Button Tutorial, Button Settings,
        Button Achievements, Button Leaderboard, Button Quit);

    /// <summary>
    /// Run this before the menu's OnStart, which starts the level bars only if LevelBarsController
    /// is already set. Offsets count down from the column's top: the faction block starts at 248,
    /// is 146 high and ends at 394, 14 above the start button at 408, so a taller block means
    /// moving those below.
    /// </summary>
    internal static Parts Build(GameObject canvas, MenuController menu, TranslateControllerMenu texts, Targets targets)
    {
        var column = UiKit.Node("MainScreen", canvas, UiKit.TopLeft, new Vector2(ColumnWidth, 720), new Vector2(Left, 0));
        var title = UiKit.TextAt(column, "Title", "Harrowmeade", 58, UiKit.TopLeft, new Vector2(ColumnWidth, 76), new Vector2(0, 18), TextAlignment.Left);
        title.Wrap = false;

        menu.LevelBarsController = LevelBarsController.Build(column, new Vector2(0, 104), new Vector2(ColumnWidth, 132), texts);
        var factions = MenuController.FactionChoice.Build(column, new Vector2(0, 248), new Vector2(ColumnWidth, 146), menu, texts);

        (_, texts.TextStartGame) = UiKit.Button(column, "ButtonStartGame", "Play", SpriteShape.Play, UiKit.TopLeft, new Vector2(ColumnWidth, 80), new Vector2(0, 408),
            () => SceneController.instance?.StartScene(1));
        texts.TextStartGame.FontSize = 34;

        // Two buttons and a gap of 12 fill the column: (470 - 12) / 2 = 229, so the right one runs
        // from 241 to 470.
        float half = (ColumnWidth - 12) / 2;
        var (shop, shopCaption) = UiKit.Button(column, "ButtonShop", "Shop", SpriteShape.Gift, UiKit.TopLeft, new Vector2(half, 58), new Vector2(0, 502),
            () => Toggle(menu, targets.Shop), UiKit.QuietButtonColor);
        texts.TextShopButton = shopCaption;
        texts.ShopIcon = shop.GameObject.GetComponentInChildren<Image>();
        var (lab, labCaption) = UiKit.Button(column, "ButtonExperimentalMode", "Sandbox", SpriteShape.Lightning, UiKit.TopLeft, new Vector2(half, 58), new Vector2(half + 12, 502),
            () => Toggle(menu, targets.Sandbox), UiKit.QuietButtonColor);
        texts.TextLabButton = labCaption;
        texts.LabIcon = lab.GameObject.GetComponentInChildren<Image>();
        // StartTraining shows the panel and runs its reset, so unlike Toggle it does not hide a
        // panel that is already open.
        var (tutorial, tutorialCaption) = UiKit.Button(column, "ButtonTraining", "Tutorial", SpriteShape.Info, UiKit.TopLeft, new Vector2(half, 58), new Vector2(0, 570),
            menu.StartTraining, UiKit.QuietButtonColor);
        texts.TextTrainingButton = tutorialCaption;
        var (settings, settingsCaption) = UiKit.Button(column, "ButtonSettings", "Settings", SpriteShape.Sound, UiKit.TopLeft, new Vector2(half, 58), new Vector2(half + 12, 570),
            () => Toggle(menu, targets.Settings), UiKit.QuietButtonColor);
        texts.TextSettingsButton = settingsCaption;

        var achievements = UiKit.IconButton(column, "ButtonAchievements", SpriteShape.Trophy, UiKit.TopLeft, 56, new Vector2(0, 644), () => targets.Achievements?.Invoke());
        var leaderboard = UiKit.IconButton(column, "ButtonLeaderboard", SpriteShape.Chart, UiKit.TopLeft, 56, new Vector2(68, 644), () => targets.Leaderboard?.Invoke());
        var (quit, quitCaption) = UiKit.Button(column, "ButtonQuit", "Quit", SpriteShape.Cross, UiKit.TopRight, new Vector2(170, 56), new Vector2(0, 644), () =>
        {
            // Played here because this handler does not pass through SetActiveObject, which makes
            // the click for the window buttons.
            AudioController.instance?.ClickPlay();
            // Quitting saves the profile, as closing the window does.
            Application.Quit();
        }, UiKit.QuietButtonColor);
        texts.TextQuit = quitCaption;
        // A phone's application is left by the system, not by the game.
        quit.GameObject.SetActive(!Application.IsMobilePlatform);

        return new Parts(column, factions, shop, lab, tutorial, settings, achievements, leaderboard, quit);
    }

    /// <summary>
    /// SetActiveObject flips the window's state, so a second press hides it; with a null window
    /// there is no click sound either.
    /// </summary>
    private static void Toggle(MenuController menu, GameObject? window)
    {
        if (window is not null) menu.SetActiveObject(window);
    }
}
