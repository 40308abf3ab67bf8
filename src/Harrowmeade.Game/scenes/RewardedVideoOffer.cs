using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// Coins for a rewarded video: a watch button (the menu puts it under the coin counter) and the loading bar shown while a video is
/// awaited. Only a mobile device has an advertising client, so the menu builds this there alone: on the desktop
/// the button could only spin its loader until it gave up.
/// </summary>
internal static class RewardedVideoOffer
{
    /// <summary>Coins per watched video: about what a first-stage match picks up on the field.</summary>
    public const int CoinsRewarded = 50;
    /// <summary>Seconds between two looks for a ready video; with 20 retries the bar gives up after 30 s.</summary>
    public const float TimeUpdateLoading = 1.5f;

    public static RewardCoins Build(GameObject canvas, Vector2 buttonAnchor, Vector2 buttonOffset)
    {
        bool rus = TranslateControllerGame.IsRussian();
        RewardCoins? offer = null;
        UiKit.Button(canvas, "ButtonWatchAd", (rus ? "Видео: +" : "Video: +") + CoinsRewarded, SpriteShape.Gift,
            buttonAnchor, new Vector2(250, 72), buttonOffset, () => offer?.UserOptToWatchAd(), UiKit.Gold.WithAlpha(0.9f));

        // The component sits on a holder that stays active, so its set-up and retry timer run while the bar is hidden;
        // the bar comes after the button, so its backdrop covers it.
        var holder = UiKit.Stretched("RewardCoins", canvas);
        var bar = UiKit.Stretched("AdsLoadingBar", holder);
        UiKit.Panel(bar, UiKit.Backdrop, 0, takesPointer: true);
        var loader = GameHud.BuildLoader(bar);
        loader.GameObject.SetActive(true);
        var caption = UiKit.Node("TextAdsLoading", bar, UiKit.Centre, new Vector2(800, 80), new Vector2(0, 130));
        var text = caption.AddComponent<Label>();
        text.Text = rus ? "Загружаем видео…" : "Loading the video…";
        text.FontSize = 40;
        text.Color = UiKit.TextColor;
        bar.SetActive(false);

        offer = holder.AddComponent<RewardCoins>();
        offer.AdsLoadingBar = bar;
        offer.InfinityCirlceLoader = loader;
        offer.TimeUpdateLoading = TimeUpdateLoading;
        offer.CoinsRewarded = CoinsRewarded;
        offer.AppId = ServiceAccounts.AdAppId;
        offer.AdUnitId = ServiceAccounts.AdUnitId;
        offer.TestAdUnitId = ServiceAccounts.TestAdUnitId;
        offer.IsTest = ServiceAccounts.IsTestAds;
        return offer;
    }
}
