namespace Harrowmeade.Platform.Services;

/// <summary>
/// The desktop has no advertising client: setting it up does nothing, no video is ever loaded or shown,
/// and no event is ever raised.
/// </summary>
public sealed class NoAdvertisingClient : IAdvertisingClient
{
    public IRewardedVideo RewardedVideo { get; } = new NoRewardedVideo();

    public void Initialize(string appId) { }

    private sealed class NoRewardedVideo : IRewardedVideo
    {
        // Nothing is ever raised, so handlers need not be kept.
        public event EventHandler? Loaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad { add { } remove { } }
        public event EventHandler? Opening { add { } remove { } }
        public event EventHandler? Started { add { } remove { } }
        public event EventHandler<AdRewardEventArgs>? Rewarded { add { } remove { } }
        public event EventHandler? Closed { add { } remove { } }
        public event EventHandler? LeftApplication { add { } remove { } }

        public void LoadAd(AdRequest request, string adUnitId) { }

        public bool IsLoaded() => false;

        public void Show() { }
    }
}
