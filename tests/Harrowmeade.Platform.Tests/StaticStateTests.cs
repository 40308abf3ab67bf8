/*
 * Checks how a static filled through StaticState.Publish is emptied again, by a scene load and by
 * StaticState.ResetAll. PublishedSingleton publishes itself in OnCreate and hands over the
 * callback that sets its static back to null. That static is process-wide, so the load test ends
 * with ResetAll: a kept object's instance would otherwise still be there for the next test.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Platform.Tests;

public class StaticStateTests
{
    public static TheoryData<string, bool[], string?> Publications => new()
    {
        // Objects publish in order, each kept across loads or not; the static holds the last one.
        { "a scene object", [false], null },
        { "a kept object", [true], "o0" },
        { "a scene object published over a kept one", [true, false], null },
        { "a kept object published over a scene one", [false, true], "o1" },
    };

    [Theory]
    [MemberData(nameof(Publications))]
    public void A_scene_load_empties_a_published_static_when_its_owner_leaves_with_the_scene(string _, bool[] kept, string? holder)
    {
        var host = TestScene.Host(() =>
        {
            for (int i = 0; i < kept.Length; i++)
            {
                var go = new GameObject("o" + i);
                if (kept[i]) GameObject.KeepAcrossLoads(go);
                go.AddComponent<PublishedSingleton>();
            }
        });
        SceneLoader.Load(1);
        host.Step();

        // Only the last publisher counts: for [true, false], o1 replaces o0 and then leaves with
        // the scene, so the static is null and does not fall back to the surviving o0.
        Assert.Equal(holder, PublishedSingleton.instance?.GameObject.Name);
        host.Engine.Dispose();
        StaticState.ResetAll();
    }

    [Fact]
    public void A_fresh_start_empties_every_published_static_and_resets_process_state_once()
    {
        var host = TestScene.Host(() =>
        {
            var go = new GameObject("kept");
            GameObject.KeepAcrossLoads(go);
            go.AddComponent<PublishedSingleton>();
        });
        ProcessCounter.Resets = 0;
        StaticState.RegisterProcessState(ProcessCounter.Reset);
        // The second registration of the same method must not add a second call: Resets has to end
        // at 1.
        StaticState.RegisterProcessState(ProcessCounter.Reset);

        StaticState.ResetAll();

        Assert.Null(PublishedSingleton.instance);
        Assert.Equal(1, ProcessCounter.Resets);
        host.Engine.Dispose();
    }

    private static class ProcessCounter
    {
        public static int Resets;
        public static void Reset() => Resets++;
    }
}

internal sealed class PublishedSingleton : Component, IOnCreate
{
    public static PublishedSingleton? instance;
    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);
}
