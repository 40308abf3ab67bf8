using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Services;

/// <summary>
/// A menu-like scene with the profile, the connection window and the rewarded-video offer as the menu builds it,
/// on a device whose platform and network the test chooses, with a scripted advertising client.
/// </summary>
internal sealed class AdRig
{
    public readonly HeadlessHost Host;
    public readonly DeviceInfo Device;
    public readonly ScriptedAdvertising Ads = new();
    public int Builds;

    public RewardCoins? Offer;
    public HudController? Hud;

    public AdRig(bool mobile, bool reachable = true)
    {
        DebugLog.EchoToConsole = false;
        Persistence.StoreScope.NewProcess();
        Device = new DeviceInfo
        {
            IsMobilePlatform = mobile,
            NetworkReachableOverride = reachable,
            Advertising = Ads,
            SystemLanguage = "English",
            PersistentDataPath = TestFolders.New("ads"),
        };
        Host = new HeadlessHost(new SceneRegistry().Add(0, "Menu", Build), Device, seed: 3);
        Host.Load(0);
    }

    public ScriptedAdvertising.ScriptedVideo Video => Ads.Video;

    public int Coins => Host.Own(SaveInfo.instance).CoinsPlayerNumber;

    public bool BarShown => Offer!.AdsLoadingBar!.ActiveSelf;

    public bool ConnectionWindowShown => Hud!.WindowUnableToConnect!.ActiveSelf;

    public bool Reachable { set => Device.NetworkReachableOverride = value; }

    /// <summary>
    /// Runs for that many retry intervals. A retry comes when the summed 1/60 s frames reach the interval, which may
    /// take one frame more; two frames of margin per interval keep the count exact for a few dozen of them.
    /// </summary>
    public void RunRetries(int retries) => Host.RunGameSeconds(retries * (Offer!.TimeUpdateLoading + 2.0 / 60));

    public void LoadAgain()
    {
        SceneController.instance?.StartScene(0);
        Host.Step();
    }

    private void Build()
    {
        Builds++;
        ProfileSetup.Build();
        var flow = new GameObject("SceneController");
        flow.AddComponent<SceneController>().TimeLoad = 1;
        var canvas = UiKit.CanvasRoot("Canvas", 0);
        Hud = canvas.AddComponent<HudController>();
        Offer = RewardCoins.Build(canvas, UiKit.TopRight, new System.Numerics.Vector2(-24, 120));
        Hud.WindowUnableToConnect = UiKit.ConnectionWindow(canvas).Window;
    }
}
