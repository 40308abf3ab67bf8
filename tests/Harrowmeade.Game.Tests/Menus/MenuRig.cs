using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Menus;

/// <summary>The real menu scene over a seeded profile, with the screens' parts found by name and the sounds it made.</summary>
internal sealed class MenuRig
{
    public readonly MatchRig Match;

    private MenuRig(bool mobile = false) => Match = new MatchRig(mobile: mobile);

    public HeadlessHost Host => Match.Host;
    public MenuController Menu => Host.Own(MenuController.instance);
    public SaveInfo Profile => Host.Own(SaveInfo.instance);

    /// <summary>The menu over a profile that has finished the tutorial and hears its sounds, changed by the seed.</summary>
    public static MenuRig Open(Action<SaveInfo>? seed = null, Action<MatchRig.Parts>? designer = null, string language = "English", bool mobile = false)
    {
        var rig = new MenuRig(mobile);
        rig.Match.Device.SystemLanguage = language;
        rig.Match.Seed = p =>
        {
            p.IsNewGame = false;
            p.IsSoundsPlay = true;
            p.IsMusicsPlay = true;
            seed?.Invoke(p);
        };
        if (designer is not null) rig.Match.Designer = (parts, game) => { if (!game) designer(parts); };
        rig.Match.Load(0);
        return rig;
    }

    /// <summary>The menu of a very first run: the scene creates the new profile itself.</summary>
    public static MenuRig FirstRun()
    {
        var rig = new MenuRig();
        rig.Host.Load(0);
        return rig;
    }

    public GameObject Object(string name) => Host.Engine.Objects.First(o => o.Name == name);
    public T Get<T>() where T : Component => Host.Engine.Objects.Select(o => o.GetComponent<T>()).OfType<T>().First();

    /// <summary>Opens a window by its menu button and checks that it came up.</summary>
    public GameObject OpenWindow(string button, string window)
    {
        Click(button);
        var w = Object(window);
        Assert.True(w.ActiveSelf, window + " did not open");
        return w;
    }
    public T On<T>(string name) where T : Component => Object(name).GetComponent<T>()!;

    public static List<string> History => Engine.Current.Audio.History;
    public static int Plays(string clip) => History.Count(c => c == clip);

    /// <summary>Clicks a button the way the player does: laid out, pressed and released over its middle.</summary>
    public void Click(string buttonName)
    {
        Host.Engine.Widgets.Layout();
        var button = On<Button>(buttonName);
        Assert.True(button.GameObject.ActiveInHierarchy, buttonName + " is not shown");
        var r = button.ScreenRect;
        Host.Click(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    public void PressEscape()
    {
        Host.Input.SetKey(Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(Key.Escape, false);
        Host.Step();
    }
}
