namespace Harrowmeade.Platform;

/// <summary>
/// Sums voices of clips into one stream, mono (<see cref="Render"/>) or stereo (<see cref="RenderStereo"/>, each voice
/// placed by its pan). The game's thread starts and stops voices; a sound device's thread (or an offline renderer)
/// pulls samples. A voice stopped while it sounds fades out over a ramp instead of being cut, so stopping and
/// restarting never leave a step in the signal; a change of a voice's gain glides the same way.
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
        public float Pan;
        public float GainStep;
        public int GainLeft;
        public float GainTarget;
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
    /// <param name="pan">From -1 (left speaker only) through 0 (both alike) to 1 (right only); mono ignores it.</param>
    public int Play(AudioClip clip, float gain, bool loop, float pitch = 1, float fadeInSeconds = 0, float pan = 0, AudioBus bus = AudioBus.Effects)
    {
        int fadeIn = (int)(Math.Max(0, fadeInSeconds) * SampleRate);
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice
        {
            Samples = clip.Samples is { Length: > 0 } ? clip.Samples : null,
            SilentLength = Math.Max(1, (int)(clip.Duration * SampleRate)),
            Step = Math.Max(0.01, pitch) * (clip.Samples is { Length: > 0 } ? clip.SampleRate : SampleRate) / (double)SampleRate,
            Gain = gain,
            GainTarget = gain,
            Loop = loop,
            Pan = Math.Clamp(pan, -1, 1),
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

    /// <summary>A gain change glides over this long, so a voice made louder while it sounds does not step.</summary>
    public const float GainGlideSeconds = 0.002f;

    /// <summary>Sets the voice's gain, gliding to it over <see cref="GainGlideSeconds"/>.</summary>
    public void SetGain(int id, float gain)
    {
        int glide = Math.Max(1, (int)(GainGlideSeconds * SampleRate));
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Id != id) continue;
                v.GainTarget = gain;
                v.GainStep = (gain - v.Gain) / glide;
                v.GainLeft = glide;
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
    public void Render(Span<float> output) => Render(output, channels: 1);

    /// <summary>Writes the next frames of the mix as left-right pairs (overwriting the span, whose length is even).</summary>
    public void RenderStereo(Span<float> interleaved) => Render(interleaved, channels: 2);

    private void Render(Span<float> output, int channels)
    {
        output.Clear();
        lock (gate)
        {
            int frames = output.Length / channels;
            if (busBuffer.Length < 2 * frames) busBuffer = new float[2 * frames];
            var effects = busBuffer.AsSpan(0, frames);
            var music = busBuffer.AsSpan(frames, frames);
            Ramp(AudioBus.Effects, effects);
            Ramp(AudioBus.Music, music);
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (!Mix(v, output, channels, v.Bus == AudioBus.Music ? music : effects)) voices.RemoveAt(i);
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

    /// <summary>
    /// How loud a voice is in each speaker: the near one keeps the voice's level and the far one drops toward nothing
    /// as the pan moves aside, so a voice in the middle sounds as it does in mono.
    /// </summary>
    public static (float Left, float Right) PanGains(float pan) => (pan > 0 ? 1 - pan : 1, pan < 0 ? 1 + pan : 1);

    /// <summary>Fills the bus's gain for each frame of the block, moving toward its setting at the ramp's pace.</summary>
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

    /// <summary>Adds one voice into the output (mono, or left-right pairs), each frame times its bus's gain; false when it has ended.</summary>
    private static bool Mix(Voice v, Span<float> output, int channels, ReadOnlySpan<float> busGains)
    {
        var s = v.Samples;
        int length = v.Length;
        var (left, right) = channels == 2 ? PanGains(v.Pan) : (1f, 1f);
        for (int i = 0; i + channels <= output.Length; i += channels)
        {
            if (v.Position >= length)
            {
                if (!v.Loop) return false;
                v.Position -= length;
            }
            if (v.GainLeft > 0)
            {
                v.Gain = --v.GainLeft == 0 ? v.GainTarget : v.Gain + v.GainStep;
            }
            float gain = v.Gain * busGains[i / channels];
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
                float x = (s[at] + (b - s[at]) * frac) * gain;
                if (channels == 2)
                {
                    output[i] += x * left;
                    output[i + 1] += x * right;
                }
                else
                {
                    output[i] += x;
                }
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
