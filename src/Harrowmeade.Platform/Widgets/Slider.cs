namespace Harrowmeade.Platform.Widgets;

/// <summary>
/// A value between two bounds, dragged along its width. The value is clamped (and rounded for whole numbers),
/// and the change event fires on every change, from the player or from code.
/// A switch is a 0..1 whole-number slider that a click flips.
/// </summary>
public sealed class Slider : Widget
{
    private readonly List<Action<float>> listeners = new();
    private float minValue;
    private float maxValue = 1;
    private bool wholeNumbers;
    private float value;

    public bool Interactable { get; set; } = true;
    public bool IsSwitch { get; set; }
    public Color FillColor { get; set; } = new(0.3f, 0.7f, 1f);

    /// <summary>False for a bar that only shows a value (a progress bar): no knob is drawn.</summary>
    public bool ShowHandle { get; set; } = true;

    public float MinValue { get => minValue; set { minValue = value; Set(this.value); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value); } }

    public float Value
    {
        get => value;
        set => Set(value);
    }

    /// <summary>Where the value sits between the bounds, 0..1.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0;

    public void AddListener(Action<float> onChanged) => listeners.Add(onChanged);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Sets the value without telling the listeners (restoring saved settings).</summary>
    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    /// <summary>The value the slider takes for a pointer at this screen x.</summary>
    public void DragTo(float screenX)
    {
        var r = ScreenRect;
        float t = r.Width > 0 ? Math.Clamp((screenX - r.X) / r.Width, 0, 1) : 0;
        Set(minValue + (maxValue - minValue) * t);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private void Set(float v)
    {
        float c = Clamp(v);
        if (c == value) return;
        value = c;
        foreach (var l in listeners.ToArray()) l(c);
    }
}
