using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The review window that the menu offers after every fifth level beyond the first stage until the player has rated
/// the game: a line of thanks, a rate button and a later button.
/// </summary>
internal static class MenuReview
{
    public static readonly Vector2 WindowSize = new(680, 340);

    /// <summary>The rate button's action; the review component of the window is wired here. Until then it closes the window.</summary>
    public sealed record Parts(GameObject Window, GameObject Panel, Harrowmeade.Platform.Widgets.Button Rate);

    public static Parts Build(GameObject canvas, MenuController menu, TranslateControllerMenu texts)
    {
        var (window, panel) = UiKit.Window(canvas, "WindowReview", WindowSize);
        UiKit.CloseButton(panel, () => menu.SetActiveObject(window));
        UiKit.Icon(panel, "ReviewStar", SpriteShape.Star, UiKit.Gold, UiKit.Top, new Vector2(64, 64), new Vector2(0, 26));
        texts.TextDescriptionReview = UiKit.TextAt(panel, "TextDescriptionReview", "Enjoying Harrowmeade? Tell other players about it: it helps us a lot!",
            24, UiKit.Top, new Vector2(WindowSize.X - 80, 90), new Vector2(0, 100));
        var (rate, rateCaption) = UiKit.Button(panel, "ButtonRate", "Rate the game", SpriteShape.Star, UiKit.Bottom, new Vector2(280, 64), new Vector2(-150, -28),
            () => menu.SetActiveObject(window));
        texts.TextRateReview = rateCaption;
        (_, texts.TextReviewLater) = UiKit.Button(panel, "ButtonLater", "Later", null, UiKit.Bottom, new Vector2(240, 64), new Vector2(150, -28),
            () => menu.SetActiveObject(window), UiKit.QuietButtonColor);
        return new Parts(window, panel, rate);
    }
}
