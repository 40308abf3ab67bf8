namespace Harrowmeade.Platform;

/// <summary>
/// Sums voices of clips into one mono stream. The game's thread starts and stops voices; a sound device's thread (or an
/// offline renderer) pulls samples with <see cref="Render"/>. A voice stopped while it sounds fades out over a ramp
/// instead of being cut, so stopping and restarting never leave a step in the signal.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices beyond this many drop their oldest one-shot; ten effects and the music never come near it.</summary>
    public const int MaxVoices = 48;

    private readonly object gate = new();
    private readonly List<Voice> voices = new();
    private int nextId = 1;

    /// <summary>A bus's gain moves to a new setting over this long, so a volume dragged while music plays glides.</summary>
    public const float BusRamp = 0.1f;

    private readonly float[] busGain = [1, 1];
    private readonly float[] busTarget = [1, 1];
    private float[] busBuffer = [];

    private sealed class Voice
    {
        public int Id;
        public float[]? Samples;
        public int SilentLength;
        public double Position;
        public double Step;
        public float Gain;
        public bool Loop;
        public int RampLeft;
        public int RampLength;
        public bool Stopping;
        public int FadeInLeft;
        public int FadeInLength;
        public AudioBus Bus;

        public int Length => Samples?.Length ?? SilentLength;
    }

    public AudioMixer(int sampleRate = 44100) => SampleRate = sampleRate;

    public int SampleRate { get; }

    public int VoiceCount { get { lock (gate) return voices.Count; } }

    /// <summary>
    /// Starts a voice at the clip's first sample, rising from silence over <paramref name="fadeInSeconds"/> (for a loop,
    /// whose first sample need not be silent); returns its id. A clip without samples sounds silent for its duration.
    /// </summary>
    public int Play(AudioClip clip, float gain, bool loop, float pitch = 1, float fadeInSeconds = 0, AudioBus bus = AudioBus.Effects)
    {
        int fadeIn = (int)(Math.Max(0, fadeInSeconds) * SampleRate);
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice
        {
            Samples = clip.Samples is { Length: > 0 } ? clip.Samples : null,
            SilentLength = Math.Max(1, (int)(clip.Duration * SampleRate)),
            Step = Math.Max(0.01, pitch) * (clip.Samples is { Length: > 0 } ? clip.SampleRate : SampleRate) / (double)SampleRate,
            Gain = gain,
            Loop = loop,
            FadeInLeft = fadeIn,
            FadeInLength = fadeIn,
            Bus = bus,
        };
        lock (gate)
        {
            v.Id = nextId++;
            if (voices.Count >= MaxVoices) DropOldest();
            voices.Add(v);
        }
        return v.Id;
    }

    /// <summary>Fades the voice out over <paramref name="rampSeconds"/> and ends it; a voice already fading keeps its shorter ramp.</summary>
    public void Stop(int id, float rampSeconds)
    {
        int ramp = Math.Max(1, (int)(rampSeconds * SampleRate));
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Id != id) continue;
                if (v.Stopping && v.RampLeft <= ramp) return;
                v.Stopping = true;
                v.RampLength = ramp;
                v.RampLeft = ramp;
                return;
            }
        }
    }

    /// <summary>
    /// Sets the loudness every voice of the bus is multiplied by (0..1); from the next sample it moves there in a straight
    /// line over <see cref="BusRamp"/>, never in a step.
    /// </summary>
    public void SetBusGain(AudioBus bus, float gain)
    {
        float g = float.IsNaN(gain) ? 1 : Math.Clamp(gain, 0, 1);
        lock (gate) busTarget[(int)bus] = g;
    }

    /// <summary>The gain the bus is at now (part way through a ramp while it moves).</summary>
    public float BusGain(AudioBus bus) { lock (gate) return busGain[(int)bus]; }

    /// <summary>True until the voice has played out or faded out.</summary>
    public bool IsPlaying(int id)
    {
        lock (gate)
        {
            foreach (var v in voices) if (v.Id == id) return true;
            return false;
        }
    }

    /// <summary>Above this the mix is bent softly toward full scale instead of clipping.</summary>
    public const float SoftKnee = 0.9f;

    /// <summary>Writes the next samples of the mix (overwriting the span) and advances every voice by as many.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            int n = output.Length;
            if (busBuffer.Length < 2 * n) busBuffer = new float[2 * n];
            var effects = busBuffer.AsSpan(0, n);
            var music = busBuffer.AsSpan(n, n);
            Ramp(AudioBus.Effects, effects);
            Ramp(AudioBus.Music, music);
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (!Mix(v, output, v.Bus == AudioBus.Music ? music : effects)) voices.RemoveAt(i);
            }
        }
        // The sounds leave headroom for the music and two effects; a pile-up of more is bent, never clipped.
        for (int i = 0; i < output.Length; i++) output[i] = Soften(output[i]);
    }

    /// <summary>Leaves samples up to <see cref="SoftKnee"/> alone and bends louder ones smoothly below 1.</summary>
    public static float Soften(float x)
    {
        float a = MathF.Abs(x);
        if (a <= SoftKnee) return x;
        float room = 1 - SoftKnee;
        return MathF.CopySign(SoftKnee + room * MathF.Tanh((a - SoftKnee) / room), x);
    }

    /// <summary>Fills the bus's gain for each sample of the block, moving toward its setting at the ramp's pace.</summary>
    private void Ramp(AudioBus bus, Span<float> gains)
    {
        int b = (int)bus;
        float g = busGain[b], target = busTarget[b];
        float step = 1f / Math.Max(1, BusRamp * SampleRate);
        for (int i = 0; i < gains.Length; i++)
        {
            if (g < target) g = MathF.Min(target, g + step);
            else if (g > target) g = MathF.Max(target, g - step);
            gains[i] = g;
        }
        busGain[b] = g;
    }

    /// <summary>Adds one voice into the output, each sample times its bus's gain; false when it has ended.</summary>
    private static bool Mix(Voice v, Span<float> output, ReadOnlySpan<float> busGains)
    {
        var s = v.Samples;
        int length = v.Length;
        for (int i = 0; i < output.Length; i++)
        {
            if (v.Position >= length)
            {
                if (!v.Loop) return false;
                v.Position -= length;
            }
            float gain = v.Gain * busGains[i];
            if (v.FadeInLeft > 0)
            {
                gain *= 1 - v.FadeInLeft / (float)v.FadeInLength;
                v.FadeInLeft--;
            }
            if (v.Stopping)
            {
                if (v.RampLeft <= 0) return false;
                gain *= v.RampLeft / (float)v.RampLength;
                v.RampLeft--;
            }
            if (s is not null)
            {
                int at = (int)v.Position;
                float frac = (float)(v.Position - at);
                int next = at + 1;
                float b = next < length ? s[next] : v.Loop ? s[0] : 0;
                output[i] += (s[at] + (b - s[at]) * frac) * gain;
            }
            v.Position += v.Step;
        }
        if (v.Stopping && v.RampLeft <= 0) return false;
        if (!v.Loop && v.Position >= length) return false;
        return true;
    }

    private void DropOldest()
    {
        int victim = voices.FindIndex(static v => v.Stopping);
        if (victim < 0) victim = voices.FindIndex(static v => !v.Loop);
        if (victim < 0) victim = 0;
        voices.RemoveAt(victim);
    }
}
