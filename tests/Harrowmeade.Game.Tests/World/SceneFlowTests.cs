/*
 * Drives scene changes, pausing and the sign-in timers through a FlowRig, then checks the recorded
 * service calls, the time scale, the profile and the indicator. A test loads scene 0 or 1 first
 * and only then uses the rig's controller, profile and HUD. StartScene and Restart take effect in
 * two stages: reports, settings and time scale are checked right after the call, while the new
 * scene is there only after Host.Step. The sign-in tests advance game time to just before and just
 * after each expected moment, so their durations add up from the load.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.World;

public class SceneFlowTests
{
    /// <summary>
    /// The log expected for 3 balls killed and 2 captured bases. The killed count goes to the
    /// commander entries and the score, the base count to the invader entries. The text must match
    /// what ScriptedGameServices writes, and the order counts because whole lists are compared.
    /// </summary>
    private static readonly string[] Report =
    [
        "Achievement " + PlayServicesControl.Commander1 + " 3",
        "Achievement " + PlayServicesControl.Commander2 + " 3",
        "Achievement " + PlayServicesControl.Commander3 + " 3",
        "Achievement " + PlayServicesControl.Invader1 + " 2",
        "Achievement " + PlayServicesControl.Invader2 + " 2",
        "Achievement " + PlayServicesControl.Invader3 + " 2",
        "Score " + PlayServicesControl.BestCommanderLeaderboard + " 3",
    ];

    /// <summary>
    /// The counters are set after the load because a load starts them at zero. They differ, so a
    /// report that mixed them up would not match.
    /// </summary>
    private static FlowRig GameWithCounters(bool mobile)
    {
        var rig = new FlowRig(mobile, reachable: false);
        rig.Load(1);
        rig.Controller!.BallsKilledInGame = 3;
        rig.Controller.CapturedBases = 2;
        // Drops whatever the load itself recorded, leaving just the calls made by the action under
        // test.
        rig.Services.Calls.Clear();
        return rig;
    }

    [Fact]
    public void Leaving_the_match_for_the_menu_on_a_device_reports_both_counters_in_order()
    {
        var rig = GameWithCounters(mobile: true);
        rig.Controller!.StartScene(0);
        // Checked before the step: the reports are made inside StartScene, while the old scene and
        // its counters still exist.
        Assert.Equal(Report, rig.Services.Calls);
        rig.Host.Step();
        Assert.Equal(0, rig.Host.Engine.ActiveSceneIndex);
    }

    /// <summary>
    /// The first two cases change the action and the third the platform, each against the reporting
    /// case above.
    /// </summary>
    [Theory]
    [InlineData(true, "next")]
    [InlineData(true, "restart")]
    [InlineData(false, "menu")]
    public void Next_match_restart_and_the_desktop_report_nothing(bool mobile, string action)
    {
        var rig = GameWithCounters(mobile);
        switch (action)
        {
            case "next": rig.Controller!.StartScene(1); break;
            case "restart": rig.Controller!.Restart(); break;
            default: rig.Controller!.StartScene(0); break;
        }
        Assert.Empty(rig.Services.Calls);
    }

    [Fact]
    public void Starting_the_next_match_recomputes_the_level_settings_and_restart_keeps_them()
    {
        var rig = new FlowRig(mobile: false) { LevelNumber = 12 };
        rig.Load(1);
        // 99 is a marker written over the computed size. It survives Restart and is replaced
        // inside StartScene, with no step between the calls.
        rig.Profile!.WorldSizeNumber = 99;
        rig.Controller!.Restart();
        Assert.Equal(99, rig.Profile.WorldSizeNumber);
        rig.Controller.StartScene(1);
        Assert.NotEqual(99, rig.Profile.WorldSizeNumber);
    }

    [Theory]
    [InlineData("restart", true)]
    [InlineData("next", true)]
    [InlineData("menu", true)]
    public void Every_scene_change_and_a_restart_save_the_profile(string action, bool saved)
    {
        // A replay that forgot the coins picked up and the switches set during the match would lose them for good.
        var rig = new FlowRig(mobile: true, reachable: false);
        rig.Load(1);
        rig.Profile!.CoinsPlayerNumber = 77;
        switch (action)
        {
            case "restart": rig.Controller!.Restart(); break;
            case "next": rig.Controller!.StartScene(1); break;
            default: rig.Controller!.StartScene(0); break;
        }
        rig.Host.Step();
        // One build for the first load and one for the reload, so the coins below are read after
        // the scene was built again.
        Assert.Equal(2, rig.Builds);
        Assert.Equal(saved, rig.Profile!.CoinsPlayerNumber == 77);
    }

    [Fact]
    public void The_counters_start_at_zero_with_every_load()
    {
        var rig = GameWithCounters(mobile: false);
        rig.Controller!.Restart();
        rig.Host.Step();
        Assert.Equal(0, rig.Controller!.BallsKilledInGame);
        Assert.Equal(0, rig.Controller.CapturedBases);
    }

    /// <summary>
    /// The faster scale needs both the match scene and experimental mode; the menu stays at 1 even
    /// with the mode on.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1f)]
    [InlineData(1, true, 2.5f)]
    [InlineData(0, true, 1f)]
    public void Play_restores_normal_speed_or_the_experimental_time_scale_in_a_match(int scene, bool experimental, float expected)
    {
        var rig = new FlowRig(mobile: false) { IsExperimentalMode = experimental };
        rig.Load(scene);
        Assert.Equal(expected, Time.TimeScale);
        rig.Controller!.PauseScene();
        Assert.Equal(0, Time.TimeScale);
        rig.Controller.PlayScene();
        Assert.Equal(expected, Time.TimeScale);
        // Paused again so that Restart has a zero scale to undo; it must do so at once, as no step
        // follows.
        rig.Controller.PauseScene();
        if (scene == 1)
        {
            rig.Controller.Restart();
            Assert.Equal(expected, Time.TimeScale);
        }
    }

    [Fact]
    public void The_desktop_never_signs_in()
    {
        var rig = new FlowRig(mobile: false);
        rig.Load(1);
        // Ten seconds is well past the third second, when a device sends its first request.
        rig.Host.RunGameSeconds(10);
        Assert.Empty(rig.Services.Calls);
        Assert.False(rig.Controller!.IsStartAuth);
    }

    [Fact]
    public void Without_network_the_connection_window_opens_instead_of_a_sign_in()
    {
        var rig = new FlowRig(mobile: true, reachable: false);
        rig.Load(0);
        Assert.True(rig.Hud!.WindowUnableToConnect!.ActiveSelf);
        rig.Host.RunGameSeconds(5);
        Assert.Empty(rig.Services.Calls);
        // Asking for the achievements screen while signed out must not reach the client either.
        rig.Controller!.ShowAchivements();
        Assert.Empty(rig.Services.Calls);
    }

    /// <summary>The sign-in timers with a one-second check on a device that never signs in.</summary>
    [Fact]
    public void A_device_that_never_signs_in_repeats_requests_in_waits_of_sixteen_checks()
    {
        var rig = new FlowRig(mobile: true, timeLoad: 1f);
        rig.Load(1);
        Assert.Equal(["Activate"], rig.Services.Calls);
        Assert.True(rig.Controller!.IsStartAuth);

        // The first request is due three seconds after the load: 2.9 s is just before it, and the
        // next 0.2 s passes it.
        rig.Host.RunGameSeconds(2.9);
        Assert.Empty(rig.Services.AuthTimes);
        Assert.False(rig.LoaderShown);

        rig.Host.RunGameSeconds(0.2);
        Assert.Single(rig.Services.AuthTimes);
        Assert.Equal(3.0, rig.Services.AuthTimes[0], 0.05);
        Assert.True(rig.LoaderShown);
        Assert.True(rig.Loader!.IsActiveAdsLoadingBar);

        // Checks every second from here; each one asks again, and the re-armed delayed request adds one every fourth.
        rig.Host.RunGameSeconds(15.8);
        Assert.True(rig.LoaderShown);
        Assert.Equal(15, rig.Controller.TimeError);
        var times = rig.Services.AuthTimes;
        // A check comes when the summed frame times reach the period, which with 1/60 s frames may take one frame more.
        for (int check = 1; check <= 15; check++)
            Assert.Contains(times, t => Math.Abs(t - (3 + check)) < 0.05 + 0.02 * check);
        // One first request, fifteen from the checks, and the delayed ones near 7, 11 and 15 s.
        // The next delayed one falls near 19 s, so a fourth is allowed.
        Assert.InRange(times.Count, 1 + 15 + 3, 1 + 15 + 4);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0, 1.1);

        // The sixteenth check ends the wait: one more request, the indicator goes.
        rig.Host.RunGameSeconds(0.6);
        Assert.False(rig.LoaderShown);
        Assert.False(rig.Controller.IsAuth);
        Assert.Equal(0, rig.Controller.TimeError);
        Assert.Equal(0f, rig.Loader.CircleLoading1!.FillAmount);

        // The delayed request armed by the checks starts a new wait three seconds later.
        rig.Host.RunGameSeconds(2.4);
        Assert.False(rig.LoaderShown);
        rig.Host.RunGameSeconds(0.6);
        Assert.True(rig.LoaderShown);
    }

    [Fact]
    public void A_sign_in_that_succeeds_ends_the_wait_at_the_next_check()
    {
        var rig = new FlowRig(mobile: true, timeLoad: 1f);
        rig.Load(1);
        rig.Host.RunGameSeconds(3.1);
        Assert.True(rig.LoaderShown);
        // The flag alone changes nothing; the request on the next line is what gets granted. The
        // indicator then goes at the following one-second check, which 1.1 s is sure to include.
        rig.Services.SignInSucceeds = true;
        rig.Controller!.AuthGooglePlay();
        rig.Host.RunGameSeconds(1.1);
        Assert.False(rig.LoaderShown);
        Assert.False(rig.Controller.IsAuth);
        rig.Controller.ShowLeaderboards();
        Assert.Equal("LeaderboardsScreen", rig.Services.Calls[^1]);
    }

    [Fact]
    public void The_back_key_hides_the_indicator_at_once_and_an_armed_request_still_fires()
    {
        var rig = new FlowRig(mobile: true, timeLoad: 1f);
        rig.Load(1);
        rig.Host.RunGameSeconds(4.1); // first wait running, delayed request re-armed at the first check
        Assert.True(rig.LoaderShown);
        Assert.True(rig.Controller!.IsStartAuth);
        rig.Host.Input.TapKey(Key.Escape);
        rig.Host.Step();
        Assert.False(rig.LoaderShown);
        Assert.False(rig.Controller.IsAuth);
        // Taken after the key press, so the counts below show just what the armed request adds.
        int before = rig.Services.AuthTimes.Count;
        // The request armed at about 4 s is due at about 7 s. This stops near 6.9 s, and the next
        // 0.4 s passes the mark and brings the indicator back.
        rig.Host.RunGameSeconds(2.8);
        Assert.Equal(before, rig.Services.AuthTimes.Count);
        rig.Host.RunGameSeconds(0.4);
        Assert.Equal(before + 1, rig.Services.AuthTimes.Count);
        Assert.True(rig.LoaderShown);
    }
}
