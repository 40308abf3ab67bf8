using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// Runs the engine without a window or sound device, stepping a fixed frame time as fast as the CPU allows.
/// Tests and the command line use it; its input can be scripted.
/// </summary>
public sealed class HeadlessHost
{
    public Engine Engine { get; }

    /// <summary>Unscaled seconds per frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Without an audio backend, sources only keep time (<see cref="SilentAudioBackend"/>).</summary>
    public HeadlessHost(SceneRegistry scenes, DeviceInfo? device = null, int? seed = null, IAudioBackend? audio = null)
    {
        if (seed is int s) GameRandom.Seed(s);
        Engine = new Engine(scenes, device ?? new DeviceInfo { NetworkReachableOverride = false }, audio);
    }

    public InputState Input => Engine.Input;

    public void Load(int scene) { Engine.MakeCurrent(); Engine.LoadSceneNow(scene); }

    public void Step() => Engine.Frame(FrameTime);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Step();
    }

    /// <summary>Runs until the game clock has advanced by the seconds (or the frame cap, when time is stopped).</summary>
    public void RunGameSeconds(double seconds, long maxFrames = long.MaxValue)
    {
        double end = Engine.Clock.GameTime + seconds;
        for (long i = 0; i < maxFrames && Engine.Clock.GameTime < end - 1e-9 && !Engine.QuitRequested; i++) Step();
    }

    /// <summary>Runs until the condition holds; false when the frame cap came first.</summary>
    public bool RunUntil(Func<bool> condition, long maxFrames)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return false;
            Step();
        }
        return condition();
    }

    /// <summary>Presses and releases the left button at a screen point, held over two frames as a real click is.</summary>
    public void Click(Vector2 screenPoint)
    {
        Input.SetPointer(screenPoint);
        Input.SetMouseButton(0, true);
        Step();
        Step();
        Input.SetMouseButton(0, false);
        Step();
    }

    public void Quit() => Engine.NotifyQuit();

}
