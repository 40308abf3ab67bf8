/*
 * Steps the loading indicator frame by frame and compares the fill of its two circles. FlowRig
 * builds the loader hidden with a speed of 0.25, so a test has to activate it first, and a circle
 * takes four frames to fill or empty.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.World;

public class LoaderTests
{
    [Fact]
    public void One_cycle_fills_the_second_then_the_first_then_empties_them_in_that_order()
    {
        var rig = new FlowRig(mobile: false);
        rig.Load(1);
        var loader = rig.Loader!;
        loader.GameObject.SetActive(true);
        var seen = new List<(float F1, float F2)>();
        var ending = new List<bool>();
        // Four phases of four frames make a cycle of 16; the seventeenth frame shows the next
        // cycle starting. Entry i is the state after i + 1 frames.
        for (int i = 0; i < 17; i++)
        {
            rig.Host.Step();
            seen.Add((loader.CircleLoading1!.FillAmount, loader.CircleLoading2!.FillAmount));
            ending.Add(loader.isEndStageLoading);
        }
        Assert.Equal((0f, 0.25f), seen[0]);
        Assert.Equal((0f, 1f), seen[3]);
        Assert.Equal((1f, 1f), seen[7]);
        Assert.Equal((1f, 0f), seen[11]);
        Assert.True(ending[11]);
        Assert.Equal((0f, 0f), seen[15]);
        Assert.False(ending[15]);
        Assert.Equal((0f, 0.25f), seen[16]);
    }

    [Fact]
    public void A_hidden_loader_keeps_its_state_unless_ended()
    {
        var rig = new FlowRig(mobile: false);
        rig.Load(1);
        var loader = rig.Loader!;
        loader.GameObject.SetActive(true);
        rig.Host.RunFrames(6);
        loader.GameObject.SetActive(false);
        rig.Host.RunFrames(10);
        // Four frames filled the second circle and two brought the first to 0.5; the ten hidden
        // frames added nothing.
        Assert.Equal(0.5f, loader.CircleLoading1!.FillAmount);
        loader.StartLoading();
        loader.EndLoading();
        Assert.False(loader.IsActiveAdsLoadingBar);
        Assert.Equal(0f, loader.CircleLoading1.FillAmount);
        Assert.Equal(0f, loader.CircleLoading2!.FillAmount);
    }
}
