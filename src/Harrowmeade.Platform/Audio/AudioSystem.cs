namespace Harrowmeade.Platform;

/// <summary>The engine's side of sound: forwards sources to the backend and lets go of those whose objects left.</summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    // Pitch variation has its own generator: sounds must not take draws from the game's shared one, or a match would
    // play differently with sound on and off.
    private readonly Random pitchRandom = new(1);

    public IAudioBackend Backend { get; } = backend;

    /// <summary>Every source ever played, for tests and tools: clip names in play order.</summary>
    public List<string> History { get; } = new();

    internal void Play(AudioSource s)
    {
        if (s.Clip is null) return;
        History.Add(s.Clip.Name);
        if (History.Count > 1000) History.RemoveRange(0, 500);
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
    internal void Update(float dt) => Backend.Update(dt);
}
