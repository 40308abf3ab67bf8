/*
 * Tests the rewarded-video offer: when it requests a video, how its loading bar retries and gives
 * up, and how an earned reward reaches the player's coins. AdRig builds a small menu scene around
 * a scripted advertising client, and the tests play both sides: they press the offer's button and
 * raise the client's events. Those events take effect only when a later frame runs, so a test
 * steps the host between raising one and checking its result. The last test loads the real menu
 * instead, to see where the offer exists.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Services;

/// <summary>
/// LoadCount, ShowCount and ListenerCount on the scripted video run on across scene loads, so the
/// expected numbers include the request made at the first scene's start.
/// </summary>
public class RewardCoinsTests
{
    /// <summary>
    /// Taken from the game's own constant, so the tests follow a change of the amount.
    /// </summary>
    private const int Reward = RewardCoins.SceneCoinsRewarded;

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_scene_start_sets_up_and_requests_a_video_only_on_a_device_with_network(bool mobile, bool reachable, bool setUp)
    {
        // The rig loads the scene in its constructor, so the start's calls are already made when
        // the checks begin.
        var rig = new AdRig(mobile, reachable);
        Assert.Equal(setUp, rig.Offer!.IsRequest);
        string[] expected = setUp ? ["Initialize " + ServiceAccounts.AdAppId, "Load " + ServiceAccounts.TestAdUnitId] : [];
        // The order counts too: the client is initialized before the first load. The offer starts
        // in test mode, hence the test unit here.
        Assert.Equal(expected, rig.Ads.Calls);
        Assert.Equal(setUp ? 7 : 0, rig.Video.ListenerCount);

        // Test mode is read at each request, so switching it off changes the unit of the very next
        // load.
        rig.Offer.IsTest = false;
        rig.Offer.RequestRewardBasedVideo();
        if (setUp) Assert.Equal("Load " + ServiceAccounts.AdUnitId, rig.Ads.Calls[^1]);
    }

    [Fact]
    public void A_ready_video_is_shown_at_once_and_its_reward_is_granted_on_the_frame_thread()
    {
        var rig = new AdRig(mobile: true);
        // Loading finishes and a frame passes before the press, so the offer can show the video
        // without the bar or a retry.
        rig.Video.FinishLoading();
        rig.Host.Step();
        int before = rig.Coins;

        rig.Offer!.UserOptToWatchAd();
        Assert.Equal(1, rig.Video.ShowCount);
        Assert.False(rig.BarShown);
        Assert.False(rig.ConnectionWindowShown);

        rig.Video.FinishVideo(earned: true);
        // Raised on the client's thread: nothing has changed until the frame thread takes the events.
        Assert.Equal(before, rig.Coins);
        Assert.Equal(1, rig.Video.LoadCount);
        // One frame takes both events of the finished video: the reward adds the coins and the
        // close starts load number two.
        rig.Host.Step();
        Assert.Equal(before + Reward, rig.Coins);
        Assert.Equal(2, rig.Video.LoadCount); // the closed video asks for the next one
        Assert.False(rig.Offer.IsActiveAdsLoadingBar);
    }

    [Fact]
    public void A_request_while_offline_shows_the_connection_window_and_nothing_else()
    {
        var rig = new AdRig(mobile: true, reachable: false);
        rig.Offer!.UserOptToWatchAd();
        Assert.True(rig.ConnectionWindowShown);
        Assert.False(rig.BarShown);
        Assert.False(rig.Offer.IsRequest);
        Assert.Empty(rig.Ads.Calls);
        // Time for three retries passes without one being counted, so the refused press has left
        // no timer running.
        rig.RunRetries(3);
        Assert.Equal(0, rig.Offer.TimeError);
    }

    [Fact]
    public void Without_a_ready_video_the_bar_retries_twenty_times_then_gives_up()
    {
        // The video never finishes loading in this test, so each retry fails.
        var rig = new AdRig(mobile: true);
        var loader = rig.Offer!.InfinityCirlceLoader!;
        rig.Offer.UserOptToWatchAd();
        Assert.True(rig.BarShown);
        Assert.True(loader.IsActiveAdsLoadingBar);
        rig.Host.RunFrames(20);
        Assert.True(loader.CircleLoading2!.FillAmount > 0); // the loader animates inside the shown bar

        // A second press while the bar is up changes nothing: the timer goes on.
        rig.Host.RunGameSeconds(0.5);
        // The timer is partway through an interval here; a press that restarted it would set it
        // back and fail the comparison.
        float timer = rig.Offer.CurrentTimeUpdateLoading;
        rig.Offer.UserOptToWatchAd();
        Assert.Equal(timer, rig.Offer.CurrentTimeUpdateLoading);

        // Nineteen failures leave the bar up with the count at 19. The twentieth hides it, stops
        // the loader and sets the count back to 0, so the next press gets its full twenty.
        rig.RunRetries(19);
        Assert.True(rig.BarShown);
        Assert.Equal(19, rig.Offer.TimeError);
        rig.RunRetries(1);
        Assert.False(rig.BarShown);
        Assert.False(rig.Offer.IsActiveAdsLoadingBar);
        Assert.Equal(0, rig.Offer.TimeError);
        Assert.False(loader.IsActiveAdsLoadingBar);
        Assert.Equal(0f, loader.CircleLoading2.FillAmount);
        Assert.Equal(0, rig.Video.ShowCount);
        Assert.False(rig.ConnectionWindowShown);
    }

    [Fact]
    public void A_video_that_becomes_ready_is_shown_at_the_next_retry_and_the_bar_waits_for_its_end()
    {
        var rig = new AdRig(mobile: true);
        int before = rig.Coins;
        rig.Offer!.UserOptToWatchAd();
        rig.RunRetries(2);
        Assert.Equal(0, rig.Video.ShowCount);

        rig.Video.FinishLoading();
        rig.RunRetries(1);
        Assert.Equal(1, rig.Video.ShowCount);
        // The bar stays under the running video and goes only when the close event is handled.
        Assert.True(rig.BarShown);

        // Closed early: nothing earned, the bar goes and the next video is asked for.
        rig.Video.FinishVideo(earned: false);
        rig.Host.Step();
        Assert.False(rig.BarShown);
        Assert.Equal(before, rig.Coins);
        Assert.Equal(2, rig.Video.LoadCount);
        // Retries made for this request still count toward the next one's limit.
        Assert.Equal(3, rig.Offer.TimeError);
    }

    [Fact]
    public void A_network_that_drops_while_the_bar_is_shown_ends_it_at_the_next_retry()
    {
        var rig = new AdRig(mobile: true);
        rig.Offer!.UserOptToWatchAd();
        rig.RunRetries(1);
        Assert.True(rig.BarShown);
        // The first retry still has a network, the second does not: the second counts as well,
        // then opens the connection window and takes the bar away long before the limit.
        rig.Reachable = false;
        rig.RunRetries(1);
        Assert.True(rig.ConnectionWindowShown);
        Assert.False(rig.BarShown);
        Assert.False(rig.Offer.InfinityCirlceLoader!.IsActiveAdsLoadingBar);
        Assert.Equal(2, rig.Offer.TimeError);
    }

    [Fact]
    public void A_paused_game_holds_the_retry_timer()
    {
        var rig = new AdRig(mobile: true);
        rig.Offer!.UserOptToWatchAd();
        rig.Host.RunGameSeconds(0.5);
        float timer = rig.Offer.CurrentTimeUpdateLoading;
        Time.TimeScale = 0;
        // Ten seconds of frames at 1/60 s, but with a time scale of 0 no game time passes, so the
        // timer must not move.
        rig.Host.RunFrames(600);
        Assert.Equal(timer, rig.Offer.CurrentTimeUpdateLoading);
        Assert.Equal(0, rig.Offer.TimeError);
        Assert.True(rig.BarShown);
        // The time scale is static, not part of the rig: it has to be back at 1 before RunRetries,
        // which needs running game time.
        Time.TimeScale = 1;
        rig.RunRetries(1);
        Assert.Equal(1, rig.Offer.TimeError);
    }

    /// <summary>
    /// Without a mobile platform no client is set up, so the bar can only run through its twenty
    /// retries; the empty call list shows that none of them reaches the advertising client.
    /// </summary>
    [Fact]
    public void The_desktop_only_shows_the_bar_which_times_out()
    {
        var rig = new AdRig(mobile: false);
        rig.Offer!.UserOptToWatchAd();
        Assert.True(rig.BarShown);
        rig.RunRetries(20);
        Assert.False(rig.BarShown);
        Assert.Empty(rig.Ads.Calls);
    }

    [Fact]
    public void One_earned_reward_is_granted_once_however_often_the_scene_was_loaded()
    {
        var rig = new AdRig(mobile: true);
        var first = rig.Offer!;
        for (int i = 0; i < 3; i++) rig.LoadAgain();
        // One build from the rig's constructor and three from the loop.
        Assert.Equal(4, rig.Builds);
        Assert.True(first.IsRemoved);
        Assert.Equal(1, rig.Video.RewardListeners);
        // Seven is what one offer attaches. If removed offers kept their listeners there would be
        // 28, and one video would pay four times.
        Assert.Equal(7, rig.Video.ListenerCount);

        int before = rig.Coins;
        rig.Video.FinishLoading();
        rig.Offer!.UserOptToWatchAd();
        rig.Video.FinishVideo(earned: true);
        rig.Host.RunFrames(3);
        Assert.Equal(before + Reward, rig.Coins);
        Assert.Equal(4 + 1, rig.Video.LoadCount); // one per scene start, one after the close
    }

    [Fact]
    public void A_reward_raised_as_the_scene_changes_is_granted_once_and_leaves_the_old_scene_alone()
    {
        var rig = new AdRig(mobile: true);
        // Held here because rig.Offer points to the new scene's offer after the load.
        var old = rig.Offer!;
        old.UserOptToWatchAd();
        Assert.True(old.AdsLoadingBar!.ActiveSelf);
        int before = rig.Coins;

        // The client reports while the old scene is still attached; the frame thread only sees it after the load.
        SceneController.instance!.StartScene(0);
        rig.Video.FinishVideo(earned: true);
        rig.Host.Step(); // the load happens at the end of this frame
        Assert.True(old.IsRemoved);
        // The second frame belongs to the new scene and takes the waiting events; the coins are
        // the player's and are paid even though the offer that earned them is gone.
        rig.Host.Step();

        Assert.Equal(before + Reward, rig.Coins);
        Assert.True(old.AdsLoadingBar.ActiveSelf); // untouched: it went with its scene
        Assert.True(old.IsActiveAdsLoadingBar);
        Assert.Equal(2, rig.Video.LoadCount); // the new scene's set-up; the old scene's close asks for nothing
        rig.Host.RunFrames(3);
        Assert.Equal(before + Reward, rig.Coins);
    }

    [Fact]
    public void A_reward_at_the_top_of_the_coin_count_stops_there()
    {
        var rig = new AdRig(mobile: true);
        // Only ten coins of room are left, so the reward is cut to what fits; plain addition past
        // int.MaxValue would wrap to a negative count.
        SaveInfo.instance!.CoinsPlayerNumber = int.MaxValue - 10;
        rig.Video.RaiseRewarded();
        rig.Host.Step();
        Assert.Equal(int.MaxValue, rig.Coins);
    }

    [Fact]
    public void A_failed_load_and_the_events_the_offer_ignores_change_nothing_and_ask_for_nothing()
    {
        var rig = new AdRig(mobile: true);
        rig.Video.FailLoading();
        rig.Video.RaiseLeftApplication();
        rig.Host.Step();
        Assert.False(rig.BarShown);
        // The one load is the scene start's own.
        Assert.Equal(1, rig.Video.LoadCount); // a failed load is not repeated
    }

    /// <summary>
    /// The device is offline in both cases, so the platform alone decides whether the menu has the
    /// offer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_device_menu_offers_the_video(bool mobile)
    {
        DebugLog.EchoToConsole = false;
        Persistence.StoreScope.NewProcess();
        var device = new DeviceInfo
        {
            IsMobilePlatform = mobile,
            NetworkReachableOverride = false,
            Advertising = new ScriptedAdvertising(),
            PersistentDataPath = TestFolders.New("ads"),
        };
        var host = new HeadlessHost(GameEntry.CreateScenes(), device, seed: 5);
        host.Load(GameEntry.MenuScene);
        Assert.Equal(mobile, host.Engine.Objects.Any(o => o.Name == "ButtonWatchAd"));
        // Checked apart from the button: on the desktop the component must be absent too, not just
        // its button hidden.
        Assert.Equal(mobile, host.Engine.Objects.Any(o => o.GetComponent<RewardCoins>() is not null));
    }
}
