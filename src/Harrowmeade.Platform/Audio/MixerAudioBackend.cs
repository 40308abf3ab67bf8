namespace Harrowmeade.Platform;

/// <summary>
/// Plays sources as voices of a <see cref="AudioMixer"/>. Each source has one voice: playing it again fades the old
/// voice out over a few milliseconds while the new one starts. Stopping fades too: one-shots quickly, loops (music)
/// over <see cref="LoopStopRamp"/>. A source whose object is removed (its scene ended) lets a one-shot play to its end,
/// and fades a loop out, unless the next scene plays the same clip as a loop: then the loop carries on where it was,
/// as if nothing had been reloaded.
/// A device pulls the mixer on its own thread; without one (<see cref="RenderOnUpdate"/>), each frame renders as many
/// samples as the frame lasted and hands them to <see cref="Sink"/>: tests listen to the game this way, and tools
/// record it.
/// </summary>
public sealed class MixerAudioBackend : IAudioBackend
{
    /// <summary>A voice cut short by a restart or a stop fades over this long: short enough to feel immediate.</summary>
    public const float OneShotRamp = 0.006f;

    /// <summary>Music rises over this long when it starts, so its first sample never clicks.</summary>
    public const float LoopStartRamp = 0.02f;

    /// <summary>Music fades over this long when it stops: quick, but a fade and not a cut.</summary>
    public const float LoopStopRamp = 0.15f;

    private readonly Dictionary<AudioSource, int> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();

    // Loops whose sources left with their scene, kept until the next frame's update for a source of the next scene to
    // take over; what nobody takes fades out then.
    private readonly Dictionary<AudioClip, int> parked = new(ReferenceEqualityComparer.Instance);
    private float[] buffer = new float[4096];
    private double owed;

    /// <param name="channels">1 renders mono, 2 left-right pairs with every voice placed by its source's pan.</param>
    public MixerAudioBackend(AudioMixer mixer, bool renderOnUpdate, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo");
        Mixer = mixer;
        RenderOnUpdate = renderOnUpdate;
        Channels = channels;
    }

    public AudioMixer Mixer { get; }
    public bool RenderOnUpdate { get; }
    public int Channels { get; }

    /// <summary>Receives every rendered block when rendering on update (left-right pairs in stereo).</summary>
    public Action<ReadOnlySpan<float>>? Sink { get; set; }

    public void Play(AudioSource source)
    {
        if (source.Clip is not { } clip) return;
        if (source.Loop && parked.Remove(clip, out int carried))
        {
            if (Mixer.IsPlaying(carried))
            {
                voices[source] = carried;
                Mixer.SetGain(carried, source.CurrentGain);
                return;
            }
        }
        if (voices.TryGetValue(source, out int old)) Mixer.Stop(old, OneShotRamp);
        voices[source] = Mixer.Play(clip, source.CurrentGain, source.Loop, source.CurrentPitch, source.Loop ? LoopStartRamp : 0, source.Pan, source.Bus);
    }

    public void Silence(AudioSource source)
    {
        if (!voices.Remove(source, out int id)) return;
        Mixer.Stop(id, source.Loop ? LoopStopRamp : OneShotRamp);
    }

    public void Release(AudioSource source)
    {
        if (!voices.Remove(source, out int id)) return;
        if (!source.Loop) return;
        if (source.Clip is { } clip)
        {
            if (parked.Remove(clip, out int older)) Mixer.Stop(older, LoopStopRamp);
            parked[clip] = id;
        }
        else
        {
            Mixer.Stop(id, LoopStopRamp);
        }
    }

    public void SetGain(AudioSource source, float gain)
    {
        if (voices.TryGetValue(source, out int id)) Mixer.SetGain(id, gain);
    }

    public void SetBusGain(AudioBus bus, float gain) => Mixer.SetBusGain(bus, gain);

    public bool IsPlaying(AudioSource source) => voices.TryGetValue(source, out int id) && Mixer.IsPlaying(id);

    public void Update(float unscaledDeltaTime)
    {
        foreach (var id in parked.Values) Mixer.Stop(id, LoopStopRamp);
        parked.Clear();
        gone.Clear();
        foreach (var (source, id) in voices)
        {
            if (source.IsRemoved || !Mixer.IsPlaying(id)) gone.Add(source);
        }
        foreach (var source in gone) Release(source);
        if (!RenderOnUpdate || !(unscaledDeltaTime > 0)) return;
        owed += unscaledDeltaTime * Mixer.SampleRate;
        int n = (int)owed;
        owed -= n;
        int framesPerChunk = buffer.Length / Channels;
        while (n > 0)
        {
            int chunk = Math.Min(n, framesPerChunk);
            var span = buffer.AsSpan(0, chunk * Channels);
            if (Channels == 2) Mixer.RenderStereo(span);
            else Mixer.Render(span);
            Sink?.Invoke(span);
            n -= chunk;
        }
    }
}
