using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>Fades the text label on its object toward transparent black over the HUD's fade time.</summary>
public sealed class GradualFadeOut : Component, IOnStart, IOnFrame
{
    /// <summary>Scene value: the fade starts by itself when the scene starts.</summary>
    public bool FadeOnStart;

    /// <summary>A plate behind the text that fades with it, so the text reads over any ground and leaves nothing behind.</summary>
    public Image? Plate;

    private Label? label;
    private Color startColor, plateStartColor;
    private float duration;
    private float t;
    private long startFrame;

    public bool IsFading { get; private set; }

    /// <summary>Starts the fade from the label's present colour; the first blend is applied at once.</summary>
    public void FadeOut()
    {
        label = GetComponent<Label>();
        if (label is null) return;
        startColor = label.Color;
        plateStartColor = Plate?.Color ?? Color.Clear;
        duration = HudController.instance?.fadeOutTime ?? 0;
        t = 0.01f;
        startFrame = Time.FrameCount;
        IsFading = true;
        Step();
    }

    public void OnStart()
    {
        if (FadeOnStart) FadeOut();
    }

    public void OnFrame()
    {
        // Each blend waits for the next frame; a stopped clock keeps it waiting.
        if (!IsFading || Time.FrameCount == startFrame) return;
        t += Time.DeltaTime;
        Step();
    }

    private void Step()
    {
        if (label is null || t >= duration)
        {
            IsFading = false;
            return;
        }
        float k = Math.Min(1f, t / duration);
        label.Color = Color.Lerp(startColor, Color.Clear, k);
        if (Plate is not null) Plate.Color = Color.Lerp(plateStartColor, Color.Clear, k);
    }
}
