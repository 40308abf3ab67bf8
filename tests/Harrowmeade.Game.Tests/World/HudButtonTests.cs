using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.World;

/// <summary>
/// Every button and switch of both scenes' HUDs, clicked where the player sees it, through the widget hit test,
/// each judged by the whole state it leaves: two handlers wired to each other's buttons fail here.
/// </summary>
public class HudButtonTests
{
    public static TheoryData<string, string, string, string> Cases() => new()
    {
        // scene, window opened first, widget clicked, state afterwards
        { "game", "", "ButtonPause", "scene=1 builds=1 world=3 time=0 pause=open music=on sounds=on mail=0 replay=none" },
        { "game", "pause", "ButtonResume", "scene=1 builds=1 world=3 time=1 pause=closed music=on sounds=on mail=0 replay=none" },
        { "game", "pause", "MusicSwitch", "scene=1 builds=1 world=3 time=0 pause=open music=off sounds=on mail=0 replay=none" },
        { "game", "pause", "SoundsSwitch", "scene=1 builds=1 world=3 time=0 pause=open music=on sounds=off mail=0 replay=none" },
        { "game", "pause", "ButtonFeedback", "scene=1 builds=1 world=3 time=0 pause=open music=on sounds=on mail=1 replay=none" },
        { "game", "pause", "ButtonMenu", "scene=0 builds=1 world=4 time=1 pause=none music=on sounds=on mail=0 replay=none" },
        // The level-1 settings give a 4 x 4 world; the match was seeded with a 3 x 3 one.
        { "game", "win", "ButtonNextLevel", "scene=1 builds=2 world=4 time=1 pause=closed music=on sounds=on mail=0 replay=none" },
        // Watch replay takes the victory window's second place: Replay there started the next level, as Next level does.
        { "game", "win", "ButtonWatchReplay", "scene=1 builds=1 world=3 time=1 pause=closed music=on sounds=on mail=0 replay=asked" },
        { "game", "win", "ButtonMenu", "scene=0 builds=1 world=4 time=1 pause=none music=on sounds=on mail=0 replay=none" },
        { "game", "defeat", "ButtonReplay", "scene=1 builds=2 world=3 time=1 pause=closed music=on sounds=on mail=0 replay=none" },
        { "game", "defeat", "ButtonWatchReplay", "scene=1 builds=1 world=3 time=1 pause=closed music=on sounds=on mail=0 replay=asked" },
        { "game", "defeat", "ButtonMenu", "scene=0 builds=1 world=4 time=1 pause=none music=on sounds=on mail=0 replay=none" },
        { "menu", "", "ButtonStartGame", "scene=1 builds=1 world=4 time=1 pause=closed music=on sounds=on mail=0 replay=none" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hud_control_does_its_own_job(string scene, string window, string widget, string expected)
    {
        var rig = new MatchRig();
        var mails = new List<string>();
        rig.Device.UrlOpener = mails.Add;
        if (scene == "game") rig.LoadMatch(worldSize: 3, player: 1, red: 1, blue: 1);
        else
        {
            // A returning player: a new profile opens the tutorial over the menu first.
            rig.Seed = p => (p.WorldSizeNumber, p.IsNewGame) = (3, false);
            rig.Load(0);
        }
        rig.Host.Step();

        switch (window)
        {
            case "pause": Click(rig, "ButtonPause"); break;
            case "win": rig.Hud.SetWindowWin(); break;
            case "defeat": rig.Hud.SetWindowDefeat(); break;
        }
        Click(rig, widget);
        rig.Host.Step();

        var profile = SaveInfo.instance!;
        var pause = rig.Host.Engine.Objects.FirstOrDefault(o => o.Name == "WindowPause");
        string state = $"scene={rig.Host.Engine.ActiveSceneIndex} builds={rig.GameBuilds} world={rig.Generator.WorldSize} time={Time.TimeScale:0}"
            + $" pause={(pause is null ? "none" : pause.ActiveSelf ? "open" : "closed")}"
            + $" music={(profile.IsMusicsPlay ? "on" : "off")} sounds={(profile.IsSoundsPlay ? "on" : "off")} mail={mails.Count}"
            + $" replay={(ReplayPlayer.Current is null ? "none" : "asked")}";
        Assert.Equal(expected, state);
    }

    /// <summary>A click at the centre of the named widget, which the hit test must find there: nothing may cover it.</summary>
    private static void Click(MatchRig rig, string name)
    {
        var engine = rig.Host.Engine;
        engine.Widgets.Layout();
        var widget = engine.Objects.Where(o => o.Name == name && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Widget>()).OfType<Widget>().Single();
        var r = widget.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Assert.Same(widget, engine.Widgets.TopTargetAt(centre));
        rig.Host.Click(centre);
    }
}
