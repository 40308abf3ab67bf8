using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The shop window: three upgrade cards with name, description, level and a price button that buys the next level.
/// Prices start at 2 coins and grow by 1.6 with every level (2, 3, 4, 6, 9, 14, 22, 35, 56, 89, 142, 227 …), on a
/// desktop that earns about eight coins a match from pickups alone: the first levels come with the first matches,
/// so even the first boss (level 5) meets an upgraded army, and the top of each upgrade is a goal of a long climb.
/// </summary>
public sealed partial class ShopController
{
    /// <summary>Each level bought makes the next one 1.6 times dearer (truncated): a campaign of 150 matches buys the
    /// capture upgrade to its top and about half of the two others.</summary>
    internal const float SceneMultiplierPrice = 1.6f;
    /// <summary>The first level of each upgrade costs two coins, a match's pickups buy it.</summary>
    internal const int ScenePriceAmountReducedCaptureTime = 2;
    internal const int ScenePriceAmountReducedSpawnBallsTime = 2;
    internal const int ScenePriceAmountBallSpeedIncreaseNumber = 2;
    /// <summary>The price button hops and flashes gold for this long after a purchase.</summary>
    internal const float PurchaseAnimTime = 0.45f;
    /// <summary>The price button's shake when a purchase is refused.</summary>
    internal const string AnimRefuse = "AnimRefuse";

    internal static readonly Vector2 WindowSize = new(960, 540);

    internal static GameObject Build(GameObject canvas, MenuController menu, TranslateControllerMenu texts)
    {
        var (window, panel) = UiKit.Window(canvas, "WindowShop", WindowSize);
        texts.TextShop = UiKit.Heading(panel, "TextShop", "Shop", 0.6f);
        UiKit.CloseButton(panel, () => menu.SetActiveObject(window));
        var shop = panel.AddComponent<ShopController>();
        shop.MultiplierPrice = SceneMultiplierPrice;
        shop.PriceAmountReducedCaptureTime = ScenePriceAmountReducedCaptureTime;
        shop.PriceAmountReducedSpawnBallsTime = ScenePriceAmountReducedSpawnBallsTime;
        shop.PriceAmountBallSpeedIncreaseNumber = ScenePriceAmountBallSpeedIncreaseNumber;

        var capture = Card(panel, 0, "ReducedCaptureTime", SpriteShape.Flag, "Capture", "Your armies capture bases faster.", shop.ReducedCaptureTimeNumber,
            () => (shop.LevelReducedCaptureTime, MaxLevelReducedCaptureTime, shop.PriceAmountReducedCaptureTime));
        (texts.TextUpgradeReducedCaptureTime, texts.TextDescriptionReducedCaptureTime, texts.TextLevelReducedCaptureTime) = (capture.Name, capture.Description, capture.LevelCaption);
        (shop.TextLevelReducedCaptureTime, shop.TextPriceAmountReducedCaptureTime, shop.AnimPriceAmountReducedCaptureTime) = (capture.Level, capture.Price, capture.Anim);

        var spawn = Card(panel, 1, "ReducedSpawnBallsTime", SpriteShape.Hourglass, "Reinforcements", "Your bases send out new balls more often.", shop.ReducedSpawnBallsTime,
            () => (shop.LevelReducedSpawnBallsTime, MaxLevelReducedSpawnBallsTime, shop.PriceAmountReducedSpawnBallsTime));
        (texts.TextUpgradeReduceTimeAppearanceBalls, texts.TextDescriptionReduceTimeAppearanceBalls, texts.TextLevelReduceTimeAppearanceBalls) = (spawn.Name, spawn.Description, spawn.LevelCaption);
        (shop.TextLevelReducedSpawnBallsTime, shop.TextPriceAmountReducedSpawnBallsTime, shop.AnimPriceAmountReducedSpawnBallsTime) = (spawn.Level, spawn.Price, spawn.Anim);

        var speed = Card(panel, 2, "BallSpeedIncreaseNumber", SpriteShape.Speed, "Speed", "Your balls roll faster.", shop.BallSpeedIncreaseNumber,
            () => (shop.LevelBallSpeedIncreaseNumber, MaxLevelBallSpeedIncreaseNumber, shop.PriceAmountBallSpeedIncreaseNumber));
        (texts.TextUpgradeBallSpeedIncrease, texts.TextDescriptionBallSpeedIncrease, texts.TextLevelBallSpeedIncrease) = (speed.Name, speed.Description, speed.LevelCaption);
        (shop.TextLevelBallSpeedIncreaseNumber, shop.TextPriceBallSpeedIncreaseNumber, shop.AnimPriceBallSpeedIncreaseNumber) = (speed.Level, speed.Price, speed.Anim);
        return window;
    }

    private sealed record CardParts(Label Name, Label Description, Label LevelCaption, Label Level, Label Price, Animator Anim);

    private static CardParts Card(GameObject panel, int index, string name, SpriteShape icon, string title, string description, Action buy,
        Func<(int Level, int MaxLevel, int Price)> state)
    {
        const float width = 280, height = 390, gap = 24;
        float x = -(3 * width + 2 * gap) / 2 + width / 2 + index * (width + gap);
        var card = UiKit.Node("Card" + name, panel, UiKit.Bottom, new Vector2(width, height), new Vector2(x, -28));
        UiKit.Panel(card, new Color(0.18f, 0.22f, 0.30f, 1f), 18);
        UiKit.Icon(card, "Icon" + name, icon, UiKit.Gold, UiKit.Top, new Vector2(60, 60), new Vector2(0, 18));
        var nameLabel = UiKit.TextAt(card, "TextUpgrade" + name, title, 28, UiKit.Top, new Vector2(width - 24, 38), new Vector2(0, 86));
        var text = UiKit.TextAt(card, "TextDescription" + name, description, 22, UiKit.Top, new Vector2(width - 28, 84), new Vector2(0, 126));
        text.Color = UiKit.DimTextColor;
        var caption = UiKit.TextAt(card, "TextLevelCaption" + name, "Level", 22, UiKit.Top, new Vector2(width - 24, 28), new Vector2(0, 214));
        caption.Color = UiKit.DimTextColor;
        var level = UiKit.TextAt(card, "TextLevel" + name, "0", 36, UiKit.Top, new Vector2(width - 24, 44), new Vector2(0, 242));

        Animator? anim = null;
        // A refusal sounds; the button also shakes, so it is seen with the sound off.
        void Buy()
        {
            int before = state().Level;
            buy();
            if (state().Level == before) anim?.Play(AnimRefuse);
        }
        var (button, price) = UiKit.Button(card, "ButtonBuy" + name, "100", SpriteShape.Coin, UiKit.Bottom, new Vector2(width - 48, 64), new Vector2(0, -20), Buy);
        price.FontSize = 30;
        price.Color = UiKit.Gold;
        var coin = button.GameObject.GetComponentInChildren<Image>();
        if (coin is not null) coin.Sprite = new Sprite("PriceCoin", SpriteShape.Coin, UiKit.Gold);
        var color = button.Color;
        anim = button.GameObject.AddComponent<Animator>();
        // A hop of the price button, drawn through the widget's local position, and a gold flash that fades back.
        anim.AddState(new Animator.State(ShopController.AnimPurchase, PurchaseAnimTime, (o, t) =>
        {
            o.Transform.LocalPosition = new Vector3(0, -14 * MathF.Sin(MathF.PI * t), 0);
            if (o.GetComponent<Button>() is { } b) b.Color = Color.Lerp(UiKit.Gold, color, t);
        }));
        anim.AddState(new Animator.State(AnimRefuse, PurchaseAnimTime, (o, t) =>
        {
            o.Transform.LocalPosition = new Vector3(10 * MathF.Sin(6 * MathF.PI * t) * (1 - t), 0, 0);
        }));
        var look = button.GameObject.AddComponent<ShopCardLook>();
        (look.PriceButton, look.Price, look.Coin, look.State) = (button, price, coin, state);
        (look.ActiveColor, look.FinishedColor) = (color, UiKit.QuietButtonColor);
        return new CardParts(nameLabel, text, caption, level, price, anim);
    }
}
