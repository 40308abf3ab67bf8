using Harrowmeade.Platform;
using Harrowmeade.Platform.Services;

namespace Harrowmeade.Game.Tests.World;

public class PlayServicesTests
{
    [Fact]
    public void Nobody_is_signed_in_before_the_client_is_activated_and_sign_out_ends_it()
    {
        var services = new ScriptedGameServices { SignInSucceeds = true };
        _ = new Engine(new SceneRegistry(), new DeviceInfo { GameServices = services });
        Assert.False(PlayServicesControl.IsAuthenticated);
        bool? answered = null;
        PlayServicesControl.Auth(ok => answered = ok);
        Assert.True(answered);
        Assert.False(PlayServicesControl.IsAuthenticated);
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
        Assert.False(answered);
        Assert.False(PlayServicesControl.IsAuthenticated);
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
        Assert.Equal("SignOut", rig.Services.Calls[^1]);
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[SaveGame] --> Save game data", StringComparison.Ordinal));
    }
}
