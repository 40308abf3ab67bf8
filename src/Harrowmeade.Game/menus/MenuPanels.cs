using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The menu's windows as a stack: whichever way a window was opened (a menu button, the tutorial on a new profile, a
/// failed connection), Esc — a phone's back key — closes the one opened last, with the click sound.
/// </summary>
public sealed class MenuPanels : Component, IOnCreate, IOnFrame
{
    public static MenuPanels? instance;

    /// <summary>The windows that Esc may close, set by the scene.</summary>
    public List<GameObject> Panels = new();

    private readonly List<GameObject> openOrder = new();

    public void OnCreate() => instance = this;

    /// <summary>The window on top, or null when the main screen is bare.</summary>
    public GameObject? Top
    {
        get
        {
            Track();
            return openOrder.Count > 0 ? openOrder[^1] : null;
        }
    }

    public void OnFrame()
    {
        Track();
        if (Input.GetKeyDown(Key.Escape) && Top is { } top) Close(top);
    }

    /// <summary>Opens a window with the click sound; an open one comes back on top.</summary>
    public void Open(GameObject panel)
    {
        AudioController.instance?.ClickPlay();
        openOrder.Remove(panel);
        panel.SetActive(true);
        openOrder.Add(panel);
    }

    /// <summary>Closes a window with the click sound.</summary>
    public void Close(GameObject panel)
    {
        AudioController.instance?.ClickPlay();
        panel.SetActive(false);
        openOrder.Remove(panel);
    }

    /// <summary>Follows windows shown or hidden by other code, so the order is right whoever opened them.</summary>
    private void Track()
    {
        openOrder.RemoveAll(static p => p.IsRemoved || !p.ActiveSelf);
        foreach (var p in Panels)
            if (p.ActiveSelf && !p.IsRemoved && !openOrder.Contains(p)) openOrder.Add(p);
    }
}
