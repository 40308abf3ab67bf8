using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// Endless loading indicator of two circular fills: the second fills, then the first, then the second empties,
/// then the first, and again. It steps once per frame while its object is shown.
/// </summary>
public sealed class InfinityCirlceLoader : Component, IOnFrame
{
    /// <summary>Set by whoever showed the loader; the animation does not read it.</summary>
    public bool IsActiveAdsLoadingBar;

    public Image? CircleLoading1;
    public Image? CircleLoading2;

    /// <summary>True while the first circle empties.</summary>
    public bool isEndStageLoading;

    /// <summary>Change of a fill fraction per frame (not per second).</summary>
    public float SpeedUpdateLoadingCircles;

    public void StartLoading() => IsActiveAdsLoadingBar = true;

    public void EndLoading()
    {
        IsActiveAdsLoadingBar = false;
        if (CircleLoading1 is not null) CircleLoading1.FillAmount = 0;
        if (CircleLoading2 is not null) CircleLoading2.FillAmount = 0;
    }

    public void OnFrame()
    {
        if (CircleLoading1 is null || CircleLoading2 is null) return;
        float f1 = CircleLoading1.FillAmount, f2 = CircleLoading2.FillAmount, s = SpeedUpdateLoadingCircles;
        if (f2 < 1 && f1 < 1 && !isEndStageLoading)
        {
            CircleLoading2.FillAmount = f2 + s;
        }
        else if (f1 < 1 && f2 >= 1 && !isEndStageLoading)
        {
            CircleLoading1.FillAmount = f1 + s;
        }
        else if (f1 >= 1 && f2 > 0 && !isEndStageLoading)
        {
            CircleLoading2.FillAmount = f2 - s;
            if (CircleLoading2.FillAmount <= 0)
            {
                isEndStageLoading = true;
                CircleLoading2.FillAmount = 0;
            }
        }
        else if (isEndStageLoading)
        {
            CircleLoading1.FillAmount = f1 - s;
            if (CircleLoading1.FillAmount <= 0) isEndStageLoading = false;
        }
    }
}
