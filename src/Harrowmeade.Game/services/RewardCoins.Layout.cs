using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// Coins for a rewarded video: a watch button (the menu puts it under the coin counter) and the loading bar shown while a video is
/// awaited, under it. Only a mobile device has an advertising client, so the menu builds this there alone: on the desktop
/// the button could only spin its loader until it gave up.
/// </summary>
public sealed partial class RewardCoins
{
    /// <summary>Coins per watched video: about what a first-stage match picks up on the field.</summary>
    internal const int SceneCoinsRewarded = 50;
    /// <summary>Seconds between two looks for a ready video; with 20 retries the bar gives up after 30 s.</summary>
    internal const float SceneTimeUpdateLoading = 1.5f;
    /// <summary>A deep amber: the coins' colour, dark enough for the white caption.</summary>
    private static readonly Color OfferColor = new(0.72f, 0.50f, 0.08f);

    internal static RewardCoins Build(GameObject canvas, Vector2 buttonAnchor, Vector2 buttonOffset)
    {
        bool rus = TranslateControllerGame.IsRussian();
        RewardCoins? offer = null;
        UiKit.Button(canvas, "ButtonWatchAd", (rus ? "Видео: +" : "Video: +") + SceneCoinsRewarded, SpriteShape.Gift,
            buttonAnchor, new Vector2(250, 72), buttonOffset, () => offer?.UserOptToWatchAd(), OfferColor);

        // The component sits on a holder that stays active, so its set-up and retry timer run while the bar is hidden.
        // The bar is a small panel under the button, not a screen-wide block: a slow network must not hold the whole
        // menu for the twenty retries.
        var holder = UiKit.Stretched("RewardCoins", canvas);
        var bar = UiKit.Node("AdsLoadingBar", holder, buttonAnchor, new Vector2(250, 230), buttonOffset + new Vector2(0, 84));
        UiKit.Panel(bar, UiKit.WindowColor, 20);
        var loader = HudController.BuildLoader(bar);
        loader.GameObject.GetComponent<RectTransform>()!.Pin(UiKit.Top, new Vector2(140, 140), new Vector2(0, 20));
        loader.GameObject.SetActive(true);
        var caption = UiKit.Node("TextAdsLoading", bar, UiKit.Bottom, new Vector2(240, 60), new Vector2(0, -8));
        var text = caption.AddComponent<Label>();
        text.Text = rus ? "Загрузка видео…" : "Loading video…";
        text.FontSize = 30;
        text.Color = UiKit.TextColor;
        bar.SetActive(false);

        offer = holder.AddComponent<RewardCoins>();
        offer.AdsLoadingBar = bar;
        offer.InfinityCirlceLoader = loader;
        offer.TimeUpdateLoading = SceneTimeUpdateLoading;
        offer.CoinsRewarded = SceneCoinsRewarded;
        offer.AppId = ServiceAccounts.AdAppId;
        offer.AdUnitId = ServiceAccounts.AdUnitId;
        offer.TestAdUnitId = ServiceAccounts.TestAdUnitId;
        offer.IsTest = ServiceAccounts.IsTestAds;
        return offer;
    }
}
