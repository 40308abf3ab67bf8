using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>Fades the text label on its object toward transparent black over the HUD's fade time.</summary>
public sealed class GradualFadeOut : Component, IOnStart, IOnFrame
{
    /// <summary>Scene value: the fade starts by itself when the scene starts.</summary>
    public bool FadeOnStart;

    private Label? label;
    private Color startColor;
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
        label.Color = Color.Lerp(startColor, Color.Clear, Math.Min(1f, t / duration));
    }
}
