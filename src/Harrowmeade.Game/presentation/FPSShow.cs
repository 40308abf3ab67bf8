using System.Globalization;
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The frame-time and frame-rate readout over the screen, smoothed over about ten frames of real time, so a paused
/// game or the experimental time scale still shows what the machine does.
/// </summary>
public sealed class FPSShow : Component, IOnFrame, IOnOverlay
{
    /// <summary>Dark blue, as the readout has always been; <see cref="Plate"/> keeps it legible over the dark field.</summary>
    public static readonly Color TextColor = new(0, 0, 0.5f, 1);
    public static readonly Color Plate = new(0.92f, 0.93f, 0.96f, 0.8f);

    /// <summary>Smoothed frame time in seconds; 0 until the first frame.</summary>
    public float deltaTime;

    public void OnFrame() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    public void OnOverlay(Overlay overlay)
    {
        int w = Screen.Width, h = Screen.Height;
        int size = 2 * h / 100;
        overlay.Label(new Vector2(w / 2, 0), Text(deltaTime), size, TextColor, Plate);
    }

    /// <summary>"16.7 ms (60 fps)": the frame time with one decimal and the rate rounded to a whole number.</summary>
    public static string Text(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000, 1 / deltaTime);
}
