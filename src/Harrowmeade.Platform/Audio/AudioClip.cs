namespace Harrowmeade.Platform;

/// <summary>
/// A sound by name. The samples (mono, 32-bit float) are optional: a backend that has them plays them,
/// the silent backend only needs the duration.
/// </summary>
public sealed class AudioClip(string name, float durationSeconds, float[]? samples = null, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float Duration { get; } = durationSeconds;
    public float[]? Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;

    public override string ToString() => Name;
}
