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

    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);

    /// <summary>
    /// The window on top, or null when the main screen is bare: the one opened last on the canvas drawn last, since a
    /// window on a later canvas covers every window of an earlier one whenever it was opened.
    /// </summary>
    public GameObject? Top
    {
        get
        {
            Track();
            GameObject? top = null;
            int topOrder = int.MinValue;
            foreach (var p in openOrder)
            {
                int order = SortOrderOf(p);
                if (order >= topOrder) (top, topOrder) = (p, order);
            }
            return top;
        }
    }

    private static int SortOrderOf(GameObject panel)
    {
        for (var t = panel.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Harrowmeade.Platform.Widgets.Canvas>() is { } canvas) return canvas.SortOrder;
        return 0;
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
        // Windows shown by other code since the last frame are below this one.
        Track();
        openOrder.Remove(panel);
        panel.SetActive(true);
        openOrder.Add(panel);
    }

    /// <summary>Closes a window with the click sound.</summary>
    public void Close(GameObject panel)
    {
        AudioController.instance?.ClickPlay();
        // The rating window remembers that it was turned down, whichever way.
        if (panel.GetComponent<GameReview>() is { } review) review.Close();
        else panel.SetActive(false);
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
