/*
 * Gives the tests a loaded headless host and a component that logs its callbacks. Host registers
 * two scenes, loads scene 0, which runs the test's builder, and returns the host ready for
 * stepping. Recorders placed in those scenes append to one journal in the order the calls arrive.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Platform.Tests;

/// <summary>A host over scenes built by the test itself; scene 0 holds whatever the test's builder makes.</summary>
internal static class TestScene
{
    public static HeadlessHost Host(Action build, Action? second = null)
    {
        DebugLog.EchoToConsole = false;
        var scenes = new SceneRegistry().Add(0, "first", build).Add(1, "second", second ?? (() => { }));
        var host = new HeadlessHost(scenes, seed: 1);
        host.Load(0);
        return host;
    }
}

/// <summary>Writes every callback it receives into a shared journal.</summary>
internal class Recorder : Component, IOnCreate, IOnStart, IOnFrame, IOnPhysicsStep, IOnContactBegin, IOnTriggerBegin, IOnTriggerEnd, IOnQuit
{
    /// <summary>
    /// Static, so it outlives a host; a test that reads it must start from an empty list.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Id = "?";
    public Action<Recorder>? OnFrameAction;

    public void OnCreate() => Journal.Add($"create {Id}");
    public void OnStart() => Journal.Add($"start {Id}");
    /// <summary>
    /// The line is written before the hook runs, so anything the hook logs follows it.
    /// </summary>
    public void OnFrame() { Journal.Add($"frame {Id}"); OnFrameAction?.Invoke(this); }
    public void OnPhysicsStep() => Journal.Add($"physics {Id}");
    public void OnContactBegin(GameObject other) => Journal.Add($"contact {Id} {other.Name}");
    public void OnTriggerBegin(GameObject other) => Journal.Add($"enter {Id} {other.Name}");
    public void OnTriggerEnd(GameObject other) => Journal.Add($"exit {Id} {other.Name}");
    public void OnQuit() => Journal.Add($"quit {Id}");
}

[ExecutionOrder(-10)]
internal sealed class EarlyRecorder : Recorder { }
