/*
 * Checks signing in and out, score reports and the wait for a late sign-in, against scripted and
 * offline service clients. The first two tests call the static PlayServicesControl directly and
 * only need an Engine built around a device. The others load real scenes through FlowRig and read
 * the calls its services recorded, in order. Calls made while loading are cleared first where a
 * test counts only what happens later.
 */
using Harrowmeade.Platform;
using Harrowmeade.Platform.Services;

namespace Harrowmeade.Game.Tests.World;

public class PlayServicesTests
{
    [Fact]
    public void Nobody_is_signed_in_before_the_client_is_activated_and_sign_out_ends_it()
    {
        var services = new ScriptedGameServices { SignInSucceeds = true };
        // The engine is not kept: building it is enough for the static control to reach this
        // device's services.
        _ = new Engine(new SceneRegistry(), new DeviceInfo { GameServices = services });
        Assert.False(PlayServicesControl.IsAuthenticated);
        // Starts as null, so a callback that never came fails the check just as a wrong answer
        // would.
        bool? answered = null;
        PlayServicesControl.Auth(ok => answered = ok);
        Assert.True(answered);
        Assert.False(PlayServicesControl.IsAuthenticated);
        // The sign-in had already succeeded; activation makes it visible without another Auth
        // call.
        PlayServicesControl.Initialize(false);
        Assert.True(PlayServicesControl.IsAuthenticated);
        PlayServicesControl.ExitGPS();
        Assert.False(PlayServicesControl.IsAuthenticated);
    }

    [Fact]
    public void The_desktop_client_never_signs_in_and_takes_reports_without_failing()
    {
        var engine = new Engine(new SceneRegistry(), new DeviceInfo());
        Assert.IsType<OfflineGameServicesClient>(engine.Device.GameServices);
        PlayServicesControl.Initialize(false);
        bool? answered = null;
        PlayServicesControl.Auth(ok => answered = ok);
        // The offline client must still answer, with false. Without an answer, a caller waiting on
        // the callback would hang.
        Assert.False(answered);
        Assert.False(PlayServicesControl.IsAuthenticated);
        // Nothing is checked from here on; the test passes if none of these calls throws.
        PlayServicesControl.SetAchive(PlayServicesControl.Commander1, 0);
        PlayServicesControl.SetLeaderboard(PlayServicesControl.BestCommanderLeaderboard, 0);
        PlayServicesControl.ShowAchivements();
        PlayServicesControl.ShowLeaderbords();
    }

    [Fact]
    public void A_visit_with_nothing_done_still_reports_zeros()
    {
        var rig = new FlowRig(mobile: true, reachable: false);
        rig.Load(1);
        // Drops the calls made by loading, so the seven counted below come from leaving the scene.
        rig.Services.Calls.Clear();
        rig.Controller!.StartScene(0);
        Assert.Equal(7, rig.Services.Calls.Count);
        Assert.All(rig.Services.Calls, c => Assert.EndsWith(" 0", c));
    }

    [Fact]
    public void Quitting_saves_the_profile_and_then_signs_the_player_out()
    {
        var rig = new FlowRig(mobile: true, reachable: true);
        rig.Load(1);
        rig.Services.Calls.Clear();
        rig.Host.Quit();
        // Signing out must be the last call, since a report sent after it would have no player.
        Assert.Equal("SignOut", rig.Services.Calls[^1]);
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[SaveGame] --> Save game data", StringComparison.Ordinal));
    }

    /// <summary>
    /// A device whose client answers the sign-in only after the wait has checked twice: the third check finds the
    /// player signed in, the indicator goes, and no new wait starts.
    /// </summary>
    [Fact]
    public void A_sign_in_answered_later_ends_the_wait_at_the_third_check()
    {
        var rig = new FlowRig(mobile: true, timeLoad: 1f);
        // Holds back the client's answer, so the loader stays up and the wait has to poll.
        rig.Services.DeferSignIn = true;
        rig.Load(0);
        rig.Host.RunGameSeconds(3.1);
        Assert.True(rig.LoaderShown);
        Assert.Equal(0, rig.Controller!.TimeError);
        // TimeError counts the checks made so far. The 200 is a frame cap that keeps a stuck wait
        // from running on.
        Assert.True(rig.Host.RunUntil(() => rig.Controller.TimeError == 2, 200));
        Assert.True(rig.LoaderShown);
        int asked = rig.Services.AuthTimes.Count;

        rig.Services.FinishSignInLater(success: true);
        Assert.True(PlayServicesControl.IsAuthenticated);
        // The player is already signed in here, but the loader goes only when the next check
        // notices it.
        Assert.True(rig.Host.RunUntil(() => rig.Controller.TimeError == 3, 200));
        Assert.False(rig.LoaderShown);
        Assert.False(rig.Controller.IsAuth);
        Assert.Equal(0f, rig.Loader!.CircleLoading1!.FillAmount);

        // The delayed sign-in armed by the first check still fires once; signed in, it starts no wait.
        rig.Host.RunGameSeconds(10);
        Assert.Equal(asked + 1, rig.Services.AuthTimes.Count);
        Assert.False(rig.LoaderShown);
        Assert.False(rig.Controller.IsStartAuth);
        rig.Controller.ShowAchivements();
        Assert.Equal("AchievementsScreen", rig.Services.Calls[^1]);
    }
}
