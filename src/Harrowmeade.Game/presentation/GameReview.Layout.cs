using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The rating window the menu's HUD offers at levels 10, 15, 20 …: five stars, and after four or five of them a button
/// to the store page. The cross closes it without a rating, so it asks again at the next such level. Where no program
/// opens the store page, the page's address stands in the question's place.
/// </summary>
public sealed partial class GameReview
{
    public static readonly Sprite SceneDisabledStar = new("DisabledStar", SpriteShape.Star, new Color(0.36f, 0.4f, 0.48f));
    public static readonly Sprite SceneEnabledStar = new("EnabledStar", SpriteShape.Star, UiKit.Gold);
    private const float StarSize = 112, StarGap = 24;

    public static GameReview Build(GameObject canvas, TranslateControllerMenu? texts)
    {
        var (window, panel) = UiKit.Window(canvas, "WindowReview", new Vector2(920, 520));
        var review = window.AddComponent<GameReview>();
        review.DisabledStar = SceneDisabledStar;
        review.EnabledStar = SceneEnabledStar;

        var heading = UiKit.Heading(panel, "TextReview", "Enjoying the game?");
        var questionGo = UiKit.Node("TextReviewQuestion", panel, UiKit.Top, new Vector2(820, 60), new Vector2(0, 130));
        var question = questionGo.AddComponent<Label>();
        question.Text = "Rate it with the stars — it takes a second.";
        question.FontSize = 34;
        question.Color = UiKit.TextColor;
        review.Question = questionGo;

        var addressGo = UiKit.Node("TextStoreFailed", panel, UiKit.Top, new Vector2(860, 100), new Vector2(0, 112));
        var address = addressGo.AddComponent<Label>();
        address.Text = "No program could open the game's page. It is at " + GameReview.StoreWebLink;
        address.FontSize = 26;
        address.Color = UiKit.Gold;
        addressGo.SetActive(false);
        review.StoreAddress = addressGo;

        var stars = new Image[5];
        float row = 5 * StarSize + 4 * StarGap;
        for (int i = 0; i < 5; i++)
        {
            int rate = i + 1;
            var go = UiKit.Node("Star" + rate, panel, UiKit.Top, new Vector2(StarSize, StarSize),
                new Vector2(-row / 2 + StarSize / 2 + i * (StarSize + StarGap), 220));
            // The button takes the click under the star; the star image on top only shows.
            var button = go.AddComponent<Button>();
            button.Color = Color.Clear;
            button.AddListener(() =>
            {
                AudioController.instance?.ClickPlay();
                review.ReviewHandle(rate);
            });
            var star = go.AddComponent<Image>();
            star.Sprite = SceneDisabledStar;
            star.RaycastTarget = false;
            stars[i] = star;
        }
        (review.Star1, review.Star2, review.Star3, review.Star4, review.Star5) = (stars[0], stars[1], stars[2], stars[3], stars[4]);

        var (store, storeCaption) = UiKit.Button(panel, "ButtonReview", "Rate on the game's page", SpriteShape.Star, UiKit.Bottom,
            new Vector2(520, 96), new Vector2(0, -36), review.OpenInGooglePlay, click: true);
        store.GameObject.SetActive(false);
        review.ButtonReview = store.GameObject;

        UiKit.IconButton(panel, "ButtonReviewClose", SpriteShape.Cross, UiKit.TopRight, 72, new Vector2(-20, 20), review.Close, click: true);

        if (texts is not null)
            (texts.TextReview, texts.TextDescriptionReview, texts.TextRateReview, texts.TextStoreFailed) = (heading, question, storeCaption, address);
        return review;
    }
}
