namespace Harrowmeade.Platform;

/// <summary>
/// Named clips that a host provides (a desktop host synthesises them at start-up) and scenes look up by name.
/// A name nobody registered gives a silent clip of the asked duration, so scenes build the same with or without sound.
/// A name may hold several variants of its sound; a source takes one at each play.
/// </summary>
public static class SoundBank
{
    private static readonly Dictionary<string, AudioClip[]> clips = new(StringComparer.Ordinal);

    public static void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = [clip];
    }

    /// <summary>Registers the variants of one sound under <paramref name="name"/>; the first is the one <see cref="Get"/> gives.</summary>
    public static void Register(string name, AudioClip[] variants)
    {
        ArgumentNullException.ThrowIfNull(variants);
        if (variants.Length == 0) throw new ArgumentException("a sound needs at least one clip", nameof(variants));
        clips[name] = [.. variants];
    }

    public static bool Contains(string name) => clips.ContainsKey(name);

    public static IReadOnlyCollection<string> Names => clips.Keys;

    /// <summary>The registered clip, or a new silent one of <paramref name="silentDuration"/> seconds.</summary>
    public static AudioClip Get(string name, float silentDuration = 1f) =>
        clips.TryGetValue(name, out var found) ? found[0] : new AudioClip(name, silentDuration);

    /// <summary>Every variant registered under the name; empty when it has none.</summary>
    public static IReadOnlyList<AudioClip> Variants(string name) =>
        clips.TryGetValue(name, out var found) ? found : [];

    public static void Clear() => clips.Clear();
}
