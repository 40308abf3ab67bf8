using Harrowmeade.Platform.Solver;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Platform;

/// <summary>
/// One running game: its scene, clock, physics, input, widgets, audio and device.
/// Hosts (headless or windowed) create one and call <see cref="Frame"/> once per frame.
/// The static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Physics"/> …) read <see cref="Current"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? current;

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");
    public static bool IsRunning => current is not null;

    internal readonly Scene Scene;
    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public DeviceInfo Device { get; }
    public SceneRegistry Scenes { get; }
    internal readonly PhysicsScene PhysicsScene;
    public RenderRegistry Renderers { get; } = new();
    public WidgetSystem Widgets { get; }
    public AudioSystem Audio { get; }
    public Overlay OverlayCommands { get; } = new();

    /// <summary>Work other threads hand to this engine's frame thread; it runs at the start of every frame.</summary>
    public FrameDispatcher FrameThread { get; } = new();

    private int? pendingLoad;

    /// <summary>
    /// Upper bound on physics steps per frame at time scale 1, so one slow frame cannot snowball into slower ones.
    /// A faster clock raises it to what the longest accepted frame needs (<see cref="PhysicsStepBound"/>).
    /// </summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>
    /// The steps one frame may take: <see cref="MaxPhysicsStepsPerFrame"/> times the time scale when the clock runs
    /// faster than real time. Frame timers (capture, events) advance by scaled frame time; with a fixed bound a fast
    /// clock would make physics (spawning, movement) drop steps and fall behind them on ordinary frames.
    /// </summary>
    public int PhysicsStepBound => (int)MathF.Ceiling(MaxPhysicsStepsPerFrame * MathF.Max(Clock.TimeScale, 1));

    /// <summary>Threads a physics step may use; results do not depend on it.</summary>
    public int PhysicsWorkerCount { get => PhysicsScene.World.WorkerCount; set => PhysicsScene.World.WorkerCount = value; }

    /// <summary>Colliders in the physics world; from a few thousand on, a step spreads its phases over the workers.</summary>
    public int PhysicsColliderCount => PhysicsScene.World.ColliderCount;

    public int ActiveSceneIndex { get; private set; } = -1;
    public bool QuitRequested { get; private set; }
    public long PhysicsStepCount { get; private set; }

    public Engine(SceneRegistry scenes, DeviceInfo? device = null, IAudioBackend? audio = null)
    {
        current = this;
        Scenes = scenes;
        Device = device ?? new DeviceInfo();
        Scene = new Scene(this);
        PhysicsScene = new PhysicsScene();
        Widgets = new WidgetSystem(this);
        Audio = new AudioSystem(audio ?? new SilentAudioBackend());
    }

    /// <summary>Makes this engine the one the static facades read (tests that hold two engines switch between them).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Asks for a scene; it is loaded at the end of the current frame.</summary>
    public void RequestLoad(int index) => pendingLoad = index;

    /// <summary>A scene has been asked for and is loaded at the end of this frame.</summary>
    public bool IsLoadPending => pendingLoad is not null;

    /// <summary>Loads a scene right away; hosts use it for the first scene.</summary>
    public void LoadSceneNow(int index)
    {
        pendingLoad = null;
        var builder = Scenes.Get(index);
        Scene.ProcessRemovals();
        Scene.Unload();
        Renderers.Compact();
        // A scene plays the same whatever ran before it in this process: a recorded match is played back in another
        // process, or after another stretch of the menu, and must repeat. (The step time still owed carries over;
        // a recording keeps it, see GameClock.StepTimeOwed.)
        PhysicsScene.World.ResetWhenEmpty();
        ActiveSceneIndex = index;
        Scene.BeginBuild();
        try { builder(); }
        finally { Scene.EndBuild(); }
        Scene.RunPendingStarts();
    }

    /// <summary>One frame: work posted by other threads, due starts, the physics steps that scaled time calls for, widgets, frame steps, effects, overlay, removals and a pending scene load.</summary>
    public void Frame(float unscaledDeltaTime)
    {
        MakeCurrent();
        Clock.BeginFrame(unscaledDeltaTime);
        FrameThread.RunPending();
        Scene.RunPendingStarts();

        Clock.Accumulator += Clock.DeltaTime;
        int steps = 0, bound = PhysicsStepBound;
        while (Clock.Accumulator >= Clock.FixedDeltaTime && steps < bound)
        {
            PhysicsStep();
            Clock.Accumulator -= Clock.FixedDeltaTime;
            steps++;
        }
        if (steps == bound && Clock.Accumulator >= Clock.FixedDeltaTime)
            Clock.Accumulator = 0;

        Widgets.Process();
        Scene.RunPendingStarts();
        Scene.Frame.Run(static c => c.OnFrame());
        Renderers.Update(Clock.DeltaTime);
        OverlayCommands.Clear();
        Scene.Overlay.Run(OverlayCommands, static (c, o) => c.OnOverlay(o));
        Scene.ProcessRemovals();
        Scene.CompactObjects();
        Audio.Update(Clock.UnscaledDeltaTime);
        Clock.EndFrame();
        Input.EndFrame();

        if (pendingLoad is int index) LoadSceneNow(index);
    }

    /// <summary>
    /// A frame in which the world stands still, for a host that shows a stopped replay: posted work, widgets, the
    /// held-frame steps (<see cref="IOnHeldFrame"/>), the overlay, removals, audio and a pending scene load run;
    /// the clock, starts, physics and the regular frame steps do not, so the match is exactly where it was.
    /// </summary>
    public void HeldFrame(float unscaledDeltaTime)
    {
        MakeCurrent();
        FrameThread.RunPending();
        Widgets.Process();
        Scene.HeldFrame.Run(static c => c.OnHeldFrame());
        OverlayCommands.Clear();
        Scene.Overlay.Run(OverlayCommands, static (c, o) => c.OnOverlay(o));
        Scene.ProcessRemovals();
        Scene.CompactObjects();
        Audio.Update(float.IsFinite(unscaledDeltaTime) ? Math.Clamp(unscaledDeltaTime, 0, Clock.MaxDeltaTime) : 0);
        Input.EndFrame();

        if (pendingLoad is int index) LoadSceneNow(index);
    }

    private void PhysicsStep()
    {
        Scene.RunPendingStarts();
        Clock.InPhysicsStep = true;
        try
        {
            Scene.PhysicsStep.Run(static c => c.OnPhysicsStep());
            // Objects the step's callbacks brought into play (a pooled ball used for the first time) start now:
            // the solver reports their first overlaps in this very step, and a handler that has not started
            // would drop them, never to be reported again while the overlap lasts.
            Scene.RunPendingStarts();
            PhysicsScene.Step(Clock.FixedDeltaTime);
        }
        finally
        {
            Clock.InPhysicsStep = false;
        }
        Scene.ProcessRemovals();
        PhysicsStepCount++;
    }

    public void NotifyFocusLost() { MakeCurrent(); Scene.FocusLost.Run(static c => c.OnFocusLost()); }
    public void NotifyPause() { MakeCurrent(); Scene.Pause.Run(static c => c.OnPause()); }

    /// <summary>The end of the application: every quit step runs once.</summary>
    public void NotifyQuit() { MakeCurrent(); Scene.Quit.Run(static c => c.OnQuit()); }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the solver's worker threads; the engine cannot step afterwards.</summary>
    public void Dispose()
    {
        PhysicsScene.Dispose();
        if (current == this) current = null;
    }

    /// <summary>Live objects with their names, for tools and tests.</summary>
    public IEnumerable<GameObject> Objects => Scene.AllObjects();
}
