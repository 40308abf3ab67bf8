namespace Harrowmeade.Platform;

/// <summary>
/// Named clips that a host provides (a desktop host synthesises them at start-up) and scenes look up by name.
/// A name nobody registered gives a silent clip of the asked duration, so scenes build the same with or without sound.
/// </summary>
public static class SoundBank
{
    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public static void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
    }

    public static bool Contains(string name) => clips.ContainsKey(name);

    public static IReadOnlyCollection<string> Names => clips.Keys;

    /// <summary>The registered clip, or a new silent one of <paramref name="silentDuration"/> seconds.</summary>
    public static AudioClip Get(string name, float silentDuration = 1f) =>
        clips.TryGetValue(name, out var clip) ? clip : new AudioClip(name, silentDuration);

    public static void Clear() => clips.Clear();
}
