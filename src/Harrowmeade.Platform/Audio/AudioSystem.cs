namespace Harrowmeade.Platform;

/// <summary>The engine's side of sound: forwards sources to the backend and stops those whose objects left.</summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    public IAudioBackend Backend { get; } = backend;

    /// <summary>Every source ever played, for tests and tools: clip names in play order.</summary>
    public List<string> History { get; } = new();

    internal void Play(AudioSource s)
    {
        if (s.Clip is null) return;
        History.Add(s.Clip.Name);
        if (History.Count > 1000) History.RemoveRange(0, 500);
        Backend.Play(s);
    }

    internal void Stop(AudioSource s) => Backend.Stop(s);
    internal bool IsPlaying(AudioSource s) => Backend.IsPlaying(s);
    internal void Update(float dt) => Backend.Update(dt);
}
