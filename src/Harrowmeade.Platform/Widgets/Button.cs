namespace Harrowmeade.Platform.Widgets;

/// <summary>A clickable rectangle. The click fires when the pointer is released over the button it was pressed on.</summary>
public sealed class Button : Widget
{
    private readonly List<Action> listeners = new();

    public Sprite? Sprite { get; set; }
    public bool Interactable { get; set; } = true;
    public float CornerRadius { get; set; } = 12;
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public void AddListener(Action onClick) => listeners.Add(onClick);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners as a click would; nothing when not interactable.</summary>
    public void Click()
    {
        if (!Interactable) return;
        foreach (var l in listeners.ToArray()) l();
    }
}
