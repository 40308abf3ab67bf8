using Harrowmeade.Platform;
using Harrowmeade.Platform.Services;

namespace Harrowmeade.Game;

/// <summary>
/// Coins for watching a rewarded video: prepares one when the scene starts, shows it when the player asks and it
/// is ready, and otherwise shows a loading bar while it asks again at a fixed interval, up to 20 times.
/// The advertising client raises its events on threads of its own and its video object outlives the scene:
/// every event is handed to the frame thread first, and the handlers leave the video when the scene ends,
/// so an earned reward is granted once and never reaches a scene that has gone.
/// </summary>
public sealed partial class RewardCoins : Component, IOnStart, IOnFrame, IOnRemove
{
    /// <summary>Shown while a video is awaited; it carries the loader.</summary>
    public GameObject? AdsLoadingBar;
    /// <summary>The bar is shown and the retry timer runs.</summary>
    public bool IsActiveAdsLoadingBar;
    public InfinityCirlceLoader? InfinityCirlceLoader;
    /// <summary>Game seconds between two retries.</summary>
    public float TimeUpdateLoading;
    public float CurrentTimeUpdateLoading;
    public int CoinsRewarded;
    public string AppId = "";
    public string TestAdUnitId = "";
    public string AdUnitId = "";
    public bool IsTest;
    /// <summary>The client's one rewarded-video object, shared by the whole process.</summary>
    public IRewardedVideo? rewardBasedVideo;
    /// <summary>Set-up done and a video requested.</summary>
    public bool IsRequest;
    /// <summary>Retries since the counter was last cleared; cleared only when it reaches the limit.</summary>
    public int TimeError;

    /// <summary>Retries before the bar gives up.</summary>
    public const int MaxRetries = 20;

    private FrameDispatcher? frameThread;

    public void OnStart() => SetUp();

    private void SetUp()
    {
        if (!Application.IsMobilePlatform || !Application.IsNetworkReachable) return;
        IsRequest = true;
        var client = Engine.Current.Device.Advertising;
        client.Initialize(AppId);
        frameThread = Engine.Current.FrameThread;
        rewardBasedVideo = client.RewardedVideo;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        RequestRewardBasedVideo();
    }

    /// <summary>A failed load is not repeated here: the next one is asked for when a video closes, or by the next scene.</summary>
    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(new AdRequest(), IsTest ? TestAdUnitId : AdUnitId);

    /// <summary>The watch button; every retry runs it too.</summary>
    public void UserOptToWatchAd()
    {
        if (!Application.IsNetworkReachable) HudController.instance?.SetWindowUnableToConnect();
        if (Application.IsMobilePlatform)
        {
            if (!IsRequest) SetUp();
            bool reachable = Application.IsNetworkReachable;
            if (IsRequest && rewardBasedVideo!.IsLoaded() && reachable)
            {
                // The bar, if shown, stays until the video is rewarded or closed.
                InfinityCirlceLoader?.EndLoading();
                rewardBasedVideo.Show();
                return;
            }
            if (!reachable)
            {
                HideBar();
                return;
            }
            if (IsActiveAdsLoadingBar) return;
        }
        IsActiveAdsLoadingBar = true;
        AdsLoadingBar?.SetActive(true);
        if (InfinityCirlceLoader is not null) InfinityCirlceLoader.IsActiveAdsLoadingBar = true;
    }

    public void OnFrame()
    {
        if (!IsActiveAdsLoadingBar) return;
        CurrentTimeUpdateLoading += Time.DeltaTime;
        if (CurrentTimeUpdateLoading >= TimeUpdateLoading)
        {
            CurrentTimeUpdateLoading = 0;
            TimeError++;
            UserOptToWatchAd();
        }
        if (TimeError >= MaxRetries)
        {
            TimeError = 0;
            HideBar();
        }
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args)
    {
        // Read now: by the time the frame thread runs this, the scene may have been replaced.
        int coins = CoinsRewarded;
        OnFrameThread(() =>
        {
            // The coins are the player's, not the scene's: a reward earned as the scene changes still counts, in the
            // profile of the scene that is loaded now, and nothing of the old scene is touched.
            // A count at its top stays there rather than wrapping to a debt.
            if (SaveInfo.instance is { } profile) profile.CoinsPlayerNumber = (int)Math.Min((long)profile.CoinsPlayerNumber + coins, int.MaxValue);
            if (IsRemoved) return;
            HideBarOnly();
        });
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => OnFrameThread(() =>
    {
        if (IsRemoved) return;
        HideBarOnly();
        RequestRewardBasedVideo();
    });

    /// <summary>The video object stays with the process; this scene's handlers must not.</summary>
    public void OnRemove()
    {
        if (rewardBasedVideo is not { } video) return;
        video.Loaded -= HandleRewardBasedVideoLoaded;
        video.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        video.Opening -= HandleRewardBasedVideoOpened;
        video.Started -= HandleRewardBasedVideoStarted;
        video.Rewarded -= HandleRewardBasedVideoRewarded;
        video.Closed -= HandleRewardBasedVideoClosed;
        video.LeftApplication -= HandleRewardBasedVideoLeftApplication;
    }

    /// <summary>
    /// Events come on any thread; what they change belongs to the frame thread, so they all wait for its next frame.
    /// One that finds a scene change under way waits for the scene that comes next: the profile has been saved
    /// for the change, and coins added to the leaving scene's copy would be lost with it.
    /// </summary>
    private void OnFrameThread(Action handle)
    {
        if (frameThread is not { } queue)
        {
            handle();
            return;
        }
        void WhenSettled()
        {
            if (SceneLoader.IsLoadPending) queue.Post(WhenSettled);
            else handle();
        }
        queue.Post(WhenSettled);
    }

    private void HideBarOnly()
    {
        IsActiveAdsLoadingBar = false;
        AdsLoadingBar?.SetActive(false);
    }

    private void HideBar()
    {
        HideBarOnly();
        InfinityCirlceLoader?.EndLoading();
    }
}
