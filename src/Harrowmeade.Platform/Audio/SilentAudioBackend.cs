/*
 * Keeps a countdown of seconds per source in place of sound: Play sets it, Update runs it down,
 * and IsPlaying reads what is left.
 */
namespace Harrowmeade.Platform;

/// <summary>No device: a source "plays" for its clip's duration (or until stopped, when looping).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, float> remaining = new();
    private readonly List<AudioSource> finished = new();

    public int PlayCount { get; private set; }

    public void Play(AudioSource source)
    {
        PlayCount++;
        // Infinity minus any frame time stays infinite, so a loop ends only through Silence,
        // Release or its source's removal; a missing clip gets 0 and never counts as playing.
        remaining[source] = source.Loop ? float.PositiveInfinity : source.Clip?.Duration ?? 0;
    }

    public void Silence(AudioSource source) => remaining.Remove(source);

    public void Release(AudioSource source) => remaining.Remove(source);

    public void SetGain(AudioSource source, float gain) { }

    public bool IsPlaying(AudioSource source) => remaining.TryGetValue(source, out var t) && t > 0;

    public void Update(float unscaledDeltaTime)
    {
        finished.Clear();
        foreach (var key in remaining.Keys)
        {
            float left = remaining[key] - unscaledDeltaTime;
            // Entries to drop are gathered here and removed after the loop, which is still walking
            // the dictionary's keys.
            if (left <= 0 || key.IsRemoved) finished.Add(key);
            else remaining[key] = left;
        }
        foreach (var f in finished) remaining.Remove(f);
    }
}
