namespace Harrowmeade.Platform;

/// <summary>The engine's side of sound: forwards sources to the backend and lets go of those whose objects left.</summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    // Pitch and variant draws have their own generator: sounds must not take draws from the game's shared one, or a
    // match would play differently with sound on and off.
    private readonly Random pitchRandom = new(1);
    private long frame;
    private double time;

    /// <summary>Each doubling of the plays one source is asked for in one frame raises its one voice by this much (dB)...</summary>
    public const float PileUpDbPerDoubling = 1f;

    /// <summary>...up to this much: a pile-up sounds fuller, never like several voices stacked at their loudest instant.</summary>
    public const float PileUpMaxDb = 1.5f;

    /// <summary>The gain factor of <paramref name="plays"/> plays asked for in one frame.</summary>
    public static float PileUpGain(int plays) =>
        plays <= 1 ? 1 : MathF.Pow(10, MathF.Min(PileUpMaxDb, PileUpDbPerDoubling * MathF.Log2(plays)) / 20);

    public IAudioBackend Backend { get; } = backend;

    /// <summary>Every source ever played, for tests and tools: clip names in play order.</summary>
    public List<string> History { get; } = new();

    /// <summary>How many plays each clip name has been asked for, over the whole run (the history keeps only the latest).</summary>
    public Dictionary<string, int> Requests { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts the source's clip from the beginning, restarting it if it sounds. A source starts at most one voice a
    /// frame: further plays in the same frame (five kills landing in one step) raise that voice a little instead of
    /// stacking restarts on top of one another.
    /// </summary>
    internal void Play(AudioSource s)
    {
        if (s.Variations is { Count: > 0 } variations) s.Clip ??= variations[0];
        if (s.Clip is null) return;
        double now = time;
        if (s.Spacing > 0 && s.StartFrame != frame && now - s.StartTime < s.Spacing) return;
        History.Add(s.Clip.Name);
        if (History.Count > 1000) History.RemoveRange(0, 500);
        Requests[s.Clip.Name] = Requests.GetValueOrDefault(s.Clip.Name) + 1;
        if (s.StartFrame == frame && Backend.IsPlaying(s))
        {
            s.PlaysInFrame++;
            s.CurrentGain = s.Volume * PileUpGain(s.PlaysInFrame);
            Backend.SetGain(s, s.CurrentGain);
            return;
        }
        s.StartFrame = frame;
        s.StartTime = now;
        s.PlaysInFrame = 1;
        s.CurrentGain = s.Volume;
        if (s.Variations is { Count: > 1 } several)
        {
            bool first = s.LastVariation < 0;
            int pick = pitchRandom.Next(first ? several.Count : several.Count - 1);
            if (!first && pick >= s.LastVariation) pick++;
            s.LastVariation = pick;
            s.Clip = several[pick];
        }
        float v = s.PitchVariation;
        s.CurrentPitch = v > 0 ? s.Pitch * (1 + v * (float)(pitchRandom.NextDouble() * 2 - 1)) : s.Pitch;
        Backend.Play(s);
    }

    private readonly float[] volumes = [1, 1];

    /// <summary>The player's volume for the bus, 0..1.</summary>
    public float Volume(AudioBus bus) => volumes[(int)bus];

    /// <summary>
    /// Sets the player's volume for the bus, 0..1 (anything else is clamped). Loudness is heard roughly as the
    /// square of the signal, so the gain is the volume squared: half way sounds about half as loud.
    /// </summary>
    public void SetVolume(AudioBus bus, float volume)
    {
        float v = float.IsNaN(volume) ? 1 : Math.Clamp(volume, 0, 1);
        volumes[(int)bus] = v;
        Backend.SetBusGain(bus, GainOf(v));
    }

    public static float GainOf(float volume) => volume * volume;

    internal void Stop(AudioSource s) => Backend.Silence(s);
    internal void Release(AudioSource s) => Backend.Release(s);
    internal bool IsPlaying(AudioSource s) => Backend.IsPlaying(s);
    internal void Update(float dt)
    {
        frame++;
        time += dt;
        Backend.Update(dt);
    }
}
