/*
 * Pins down the order in which components are created, started, stepped and removed, and what a
 * scene load does to them. Tests pass scene builders to TestScene.Host, advance the host with Step
 * or RunFrames, and compare what happened with an exact list. Recorder components write to the
 * static Recorder.Journal, which the tests clear when earlier entries are of no interest. The
 * small components at the end expose what a creation step saw, or publish themselves in a static
 * field so that its reset can be observed.
 */
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the static journal before every
    /// one of them.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Scene_load_runs_every_creation_step_before_any_start_and_honours_execution_order()
    {
        var host = TestScene.Host(() =>
        {
            // The later object carries the EarlyRecorder, so "b" coming first in the journal can
            // only stem from execution order, not from the order of creation.
            new GameObject("a").AddComponent<Recorder>().Id = "a";
            new GameObject("b").AddComponent<EarlyRecorder>().Id = "b";
        });

        Assert.Equal<string>(["create b", "create a", "start b", "start a"], Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        // 1/60 s of game time is not yet a 0.02 s physics step; the second frame brings the first one.
        Assert.Equal<string>(["frame b", "frame a"], Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        // Two frames make 2/60 = 0.033 s, enough for one 0.02 s step but not two, and physics runs
        // ahead of the frame callbacks.
        Assert.Equal<string>(["physics b", "physics a", "frame b", "frame a"], Recorder.Journal);
    }

    [Fact]
    public void Inactive_objects_get_no_callbacks_and_are_created_at_their_first_activation()
    {
        GameObject? sleeper = null;
        var host = TestScene.Host(() =>
        {
            sleeper = new GameObject("sleeper");
            // Switched off before the component is added; on an active object the creation step
            // would not wait for SetActive(true).
            sleeper.SetActive(false);
            sleeper.AddComponent<Recorder>().Id = "s";
        });
        host.RunFrames(3);
        Assert.Empty(Recorder.Journal);

        sleeper!.SetActive(true);
        // Creation happens inside SetActive itself, before any step, while the start waits for the
        // next frame.
        Assert.Equal<string>(["create s"], Recorder.Journal);
        host.Step();
        Assert.Equal("start s", Recorder.Journal[1]);

        sleeper.SetActive(false);
        Recorder.Journal.Clear();
        host.RunFrames(3);
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Objects_created_or_removed_inside_a_frame_step_do_not_disturb_the_running_iteration()
    {
        var host = TestScene.Host(() =>
        {
            var spawner = new GameObject("spawner").AddComponent<Recorder>();
            spawner.Id = "spawner";
            var victim = new GameObject("victim").AddComponent<Recorder>();
            victim.Id = "victim";
            spawner.OnFrameAction = r =>
            {
                // Limits spawning and removal to the first frame; without it the second step would
                // add another child and spoil the expected list.
                if (Time.FrameCount != 0) return;
                var child = new GameObject("child");
                // Inactive while its Id is set, so that the creation step, run by SetActive(true),
                // already logs "child".
                child.SetActive(false);
                child.AddComponent<Recorder>().Id = "child";
                child.SetActive(true);
                GameObject.Destroy(victim.GameObject);
            };
        });
        Recorder.Journal.Clear();
        host.Step();
        // The victim still runs in the frame its removal was asked in; the child waits for its start.
        Assert.Equal<string>(["frame spawner", "create child", "frame victim"], Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        // The child starts before physics, so it takes part in the very first physics step; the
        // victim is gone from both phases.
        Assert.Equal<string>(["start child", "physics spawner", "physics child", "frame spawner", "frame child"], Recorder.Journal);
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_step_and_is_visible_on_components()
    {
        GameObject? go = null;
        Recorder? rec = null;
        // The child is never passed to Destroy; it must go because its parent does.
        var host = TestScene.Host(() => { go = new GameObject("x"); rec = go.AddComponent<Recorder>(); _ = new GameObject("child", go.Transform); });
        var child = go!.Transform.GetChild(0).GameObject;
        GameObject.Destroy(go);
        Assert.False(go.IsRemoved);
        host.Step();
        Assert.True(go.IsRemoved);
        Assert.True(rec!.IsRemoved);
        Assert.True(child.IsRemoved);
        Assert.False(go.ActiveInHierarchy);
    }

    [Fact]
    public void Loading_a_scene_removes_everything_but_kept_objects_and_clears_static_instances()
    {
        GameObject? kept = null, plain = null;
        var host = TestScene.Host(
            () =>
            {
                kept = new GameObject("kept");
                GameObject.KeepAcrossLoads(kept);
                kept.AddComponent<KeptSingleton>();
                plain = new GameObject("plain");
                plain.AddComponent<SceneSingleton>();
            },
            () => _ = new GameObject("second-scene-object"));
        Assert.NotNull(SceneSingleton.instance);

        // Only asks for the load: the plain object survives until the following Step, which swaps
        // the scenes.
        SceneLoader.Load(1);
        Assert.False(plain!.IsRemoved);
        host.Step();

        Assert.Equal(1, SceneLoader.ActiveIndex);
        Assert.True(plain.IsRemoved);
        Assert.False(kept!.IsRemoved);
        // The reset handed to StaticState.Publish has run for the removed component, while the one
        // belonging to the kept object has not.
        Assert.Null(SceneSingleton.instance);
        Assert.NotNull(KeptSingleton.instance);
        Assert.Contains(host.Engine.Objects, o => o.Name == "second-scene-object");
    }

    [Fact]
    public void Template_builds_a_fresh_tree_whose_creation_steps_see_the_finished_values()
    {
        // The builder runs once per Instantiate, giving each copy its own components. Creation
        // steps wait until it has finished, which is why the journal shows the Ids assigned after
        // AddComponent.
        var template = new Template("thing", root =>
        {
            var r = root.AddComponent<Recorder>();
            r.Id = "root";
            var child = new GameObject("part", root.Transform);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            child.AddComponent<Recorder>().Id = "part";
        })
        { LocalScale = new Vector3(2, 2, 2) };
        var host = TestScene.Host(() => { });
        Recorder.Journal.Clear();

        var a = GameObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = GameObject.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);

        Assert.NotSame(a.GetComponent<Recorder>(), b.GetComponent<Recorder>());
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        // The part's local offset (0, 1, 0) is doubled by the root's scale to (0, 2, 0), then
        // moved by the root's position (5, 0, 0), giving (5, 2, 0).
        Assert.Equal(new Vector3(5, 2, 0), a.Transform.GetChild(0).Position);
        Assert.Equal<string>(["create root", "create part", "create root", "create part"], Recorder.Journal);
        host.Step();
        // Two copies with two recorders each make four starts.
        Assert.Equal(4, Recorder.Journal.Count(l => l.StartsWith("start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quit_reaches_active_components_once()
    {
        var host = TestScene.Host(() => new GameObject("q").AddComponent<Recorder>().Id = "q");
        Recorder.Journal.Clear();
        host.Quit();
        Assert.Equal<string>(["quit q"], Recorder.Journal);
    }
}

public class ActivationAndRemovalTests
{
    /// <summary>
    /// The child is active in itself but hidden by its parent. Activation must therefore update the
    /// whole subtree before it runs creation steps, or ChildWatcher would record false.
    /// </summary>
    [Fact]
    public void A_creation_step_at_first_activation_already_sees_its_children_active()
    {
        GameObject? parent = null;
        var host = TestScene.Host(() =>
        {
            parent = new GameObject("parent");
            parent.SetActive(false);
            new GameObject("child", parent.Transform).AddComponent<SphereCollider>();
            parent.AddComponent<ChildWatcher>();
        });
        parent!.SetActive(true);
        Assert.True(parent.GetComponent<ChildWatcher>()!.ChildWasActive);
        host.Step();
    }

    [Fact]
    public void Removed_renderers_leave_the_draw_lists_during_play()
    {
        var objects = new List<GameObject>();
        var host = TestScene.Host(() =>
        {
            for (int i = 0; i < 400; i++)
            {
                var go = new GameObject("coin" + i);
                go.AddComponent<MeshRenderer>();
                objects.Add(go);
            }
        });
        // Proves the renderers were registered at all; otherwise the empty list at the end would
        // pass for the wrong reason.
        Assert.Equal(400, host.Engine.Renderers.Meshes.Count);
        foreach (var go in objects) GameObject.Destroy(go);
        host.RunFrames(2);
        Assert.Empty(host.Engine.Renderers.Meshes);
    }

    /// <summary>
    /// No step runs between Destroy and the direct load, so the load itself has to carry out the
    /// pending removal, even though the object is marked to be kept.
    /// </summary>
    [Fact]
    public void A_removal_asked_for_just_before_a_direct_load_still_happens()
    {
        GameObject? kept = null;
        var host = TestScene.Host(() =>
        {
            kept = new GameObject("kept");
            GameObject.KeepAcrossLoads(kept);
        });
        GameObject.Destroy(kept);
        host.Load(1);
        Assert.True(kept!.IsRemoved);
    }
}

internal sealed class ChildWatcher : Component, IOnCreate
{
    /// <summary>
    /// Starts as false, so the test also fails if the creation step never runs.
    /// </summary>
    public bool ChildWasActive;
    public void OnCreate() => ChildWasActive = Transform.GetChild(0).GameObject.ActiveInHierarchy;
}

internal sealed class SceneSingleton : Component, IOnCreate
{
    public static SceneSingleton? instance;
    /// <summary>
    /// The static lambda captures no component; it only empties the field when the published
    /// instance is let go.
    /// </summary>
    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);
}

internal sealed class KeptSingleton : Component, IOnCreate
{
    public static KeptSingleton? instance;
    public void OnCreate() => instance = StaticState.Publish(this, static () => instance = null);
}
