namespace Harrowmeade.Platform.Services;

/// <summary>
/// The advertising client's rewarded video: load one for an ad unit, ask whether it is ready, show it.
/// The events may be raised on any thread, during or long after the call that caused them.
/// </summary>
public interface IRewardedVideo
{
    event EventHandler? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    event EventHandler? Opening;
    event EventHandler? Started;

    /// <summary>The player has earned the reward of the video being shown.</summary>
    event EventHandler<AdRewardEventArgs>? Rewarded;

    /// <summary>The shown video has been closed, whether or not it was watched to the end.</summary>
    event EventHandler? Closed;

    event EventHandler? LeftApplication;

    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    void Show();
}
