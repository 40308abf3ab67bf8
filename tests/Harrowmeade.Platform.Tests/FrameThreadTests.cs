using Harrowmeade.Platform;

namespace Harrowmeade.Platform.Tests;

/// <summary>Work other threads hand to the frame thread, and the removal step that lets go of what outlives a scene.</summary>
public class FrameThreadTests
{
    public FrameThreadTests() => Recorder.Journal.Clear();

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame_on_the_frame_thread()
    {
        var host = TestScene.Host(() => new GameObject("a").AddComponent<Recorder>().Id = "a");
        Recorder.Journal.Clear();
        int frameThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var poster = new Thread(() => host.Engine.FrameThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            Recorder.Journal.Add("posted");
            // Posted while the queue runs: must wait, or a posting loop would hold the frame for ever.
            host.Engine.FrameThread.Post(() => Recorder.Journal.Add("reposted"));
        }));
        poster.Start();
        poster.Join();
        Assert.Empty(Recorder.Journal);

        host.Step();
        Assert.Equal(frameThread, ranOn);
        Assert.Equal(["posted", "frame a"], Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal("reposted", Recorder.Journal[0]);
        Assert.Equal(0, host.Engine.FrameThread.Count);
    }

    [Fact]
    public void The_removal_step_runs_once_for_removed_and_unloaded_objects_but_not_for_kept_ones()
    {
        var removed = new List<string>();
        GameObject? doomed = null;
        var host = TestScene.Host(() =>
        {
            doomed = new GameObject("doomed");
            doomed.AddComponent<RemovalProbe>().Log = removed;
            new GameObject("child", doomed.Transform).AddComponent<RemovalProbe>().Log = removed;
            new GameObject("scene").AddComponent<RemovalProbe>().Log = removed;
            var kept = new GameObject("kept");
            kept.AddComponent<RemovalProbe>().Log = removed;
            GameObject.KeepAcrossLoads(kept);
        });
        GameObject.Destroy(doomed);
        Assert.Empty(removed); // removal takes effect at the end of the frame
        host.Step();
        Assert.Equal(["child", "doomed"], removed.Order());
        Assert.False(host.Engine.IsLoadPending);
        SceneLoader.Load(1);
        Assert.True(SceneLoader.IsLoadPending);
        host.Step();
        Assert.False(host.Engine.IsLoadPending);
        Assert.Equal(["child", "doomed", "scene"], removed.Order());
    }

    private sealed class RemovalProbe : Component, IOnRemove
    {
        public List<string> Log = new();

        public void OnRemove()
        {
            // The object is still in place when the step runs.
            Assert.NotNull(GameObject.GetComponent<RemovalProbe>());
            Log.Add(GameObject.Name);
        }
    }
}
