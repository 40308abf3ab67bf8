using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// How a shop card's price button looks for what a click would do: dimmed with a red price when the coins do not
/// reach it, and with no coin and a quiet colour once the upgrade is at its top level, so neither looks like a
/// purchase waiting to happen. The click itself stays live: a refusal still sounds and shakes the button.
/// </summary>
public sealed class ShopCardLook : Component, IOnFrame
{
    public static readonly Color RefusedPrice = new(1f, 0.45f, 0.4f);

    public Button? PriceButton;
    public Label? Price;
    public Image? Coin;
    public Color ActiveColor;
    public Color FinishedColor;

    /// <summary>The upgrade's level, top level and current price, read live from the shop.</summary>
    public Func<(int Level, int MaxLevel, int Price)>? State;

    public void OnFrame()
    {
        if (State is null || PriceButton is null) return;
        var (level, max, price) = State();
        bool finished = level >= max;
        bool affordable = (SaveInfo.instance?.CoinsPlayerNumber ?? 0) >= price;
        if (Coin is not null && Coin.GameObject.ActiveSelf == finished) Coin.GameObject.SetActive(!finished);
        if (!IsAnimating()) PriceButton.Color = finished ? FinishedColor : affordable ? ActiveColor : ActiveColor.WithAlpha(ActiveColor.A * 0.55f);
        if (Price is not null) Price.Color = finished ? UiKit.DimTextColor : affordable ? UiKit.Gold : RefusedPrice;
    }

    private Animator? animator;

    private bool IsAnimating() => (animator ??= GameObject.GetComponent<Animator>()) is { IsPlaying: true };
}
