namespace Harrowmeade.Platform.Services;

/// <summary>
/// The device's advertising client, as far as the game uses it: set up once with the application's identifier,
/// and one rewarded-video object for the whole process.
/// </summary>
public interface IAdvertisingClient
{
    void Initialize(string appId);

    /// <summary>The same object every time it is asked for, for the life of the process; it outlives every scene.</summary>
    IRewardedVideo RewardedVideo { get; }
}
