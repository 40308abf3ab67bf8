using System.Diagnostics;

namespace Harrowmeade.Rendering;

/// <summary>
/// Stopwatch ticks the last <see cref="FrameRenderer.Draw"/> spent on each part, on the calling thread (sending
/// the work, and waiting where the driver makes it wait), for the benchmarks.
/// </summary>
public sealed class FrameParts
{
    public long Gather { get; private set; }
    public long MainCamera { get; private set; }
    public long Minimap { get; private set; }
    public long Overlay { get; private set; }

    private long mark;

    internal void Begin()
    {
        Gather = MainCamera = Minimap = Overlay = 0;
        mark = Stopwatch.GetTimestamp();
    }

    internal void EndGather() => Gather += Lap();
    internal void EndMainCamera() => MainCamera += Lap();
    internal void EndMinimap() => Minimap += Lap();
    internal void EndOverlay() => Overlay += Lap();

    private long Lap()
    {
        long now = Stopwatch.GetTimestamp();
        long d = now - mark;
        mark = now;
        return d;
    }
}
