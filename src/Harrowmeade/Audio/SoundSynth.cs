/*
 * Builds every sound of the game in memory as arrays of float samples and hands them to the sound
 * bank. RegisterAll walks Names, and Make picks the recipe for a name. A recipe allocates a zeroed
 * buffer, adds notes and noise into it, and in some cases runs a low-pass over the finished mix.
 * Make then scales the result to a set peak and wraps it in a clip. Nothing is kept between calls,
 * and the noise seeds are fixed, so the recipes don't depend on the order they run in.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Audio;

/// <summary>
/// The game's music loop and effects, synthesised at start-up from tones, noise and envelopes.
/// The music is written into its buffer modulo its length, so note tails that run past the end
/// continue at the start and the loop has no seam.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    // The names the game's scenes ask the sound bank for.
    public const string MenuMusic = "BackGroundMenuMusic";
    public const string Kill = "KillBall";
    public const string Win = "WinLevel";
    public const string Fail = "Fail";
    public const string Coin = "Coin";
    public const string Event = "EventArmy";
    public const string Select = "Select";
    public const string Purchase = "Purchase";
    public const string Click = "Click";
    public const string Success = "Success";
    public const string UnderAttack = "UnderAttack";

    /// <summary>
    /// RegisterAll sends each of these through Make, so a name added here also needs an arm in
    /// Make's switch; without one, start-up ends in an ArgumentException.
    /// </summary>
    public static readonly string[] Names = [MenuMusic, Kill, Win, Fail, Coin, Event, Select, Purchase, Click, Success, UnderAttack];

    /// <summary>Makes every clip and puts it in the sound bank.</summary>
    public static void RegisterAll()
    {
        foreach (var name in Names) SoundBank.Register(Make(name));
    }

    /// <summary>
    /// The buffer holds one channel, which is why its length divided by Rate gives the clip's
    /// duration in seconds: 11025 samples make 0.25 s.
    /// </summary>
    public static AudioClip Make(string name)
    {
        float[] s = name switch
        {
            MenuMusic => Music(),
            Kill => KillSound(),
            Win => WinSound(),
            Fail => FailSound(),
            Coin => CoinSound(),
            Event => EventSound(),
            Select => SelectSound(),
            Purchase => PurchaseSound(),
            Click => ClickSound(),
            Success => SuccessSound(),
            UnderAttack => UnderAttackSound(),
            _ => throw new ArgumentException("unknown sound: " + name, nameof(name)),
        };
        // Recipes choose their amplitudes only relative to each other; the final level is set
        // here, with the music's peak below that of the effects.
        Normalize(s, name == MenuMusic ? 0.55f : 0.8f);
        return new AudioClip(name, s.Length / (float)Rate, s, Rate);
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 12 steps double the frequency, so 81 gives 880
    /// Hz and 60 about 261.6 Hz.
    /// </summary>
    private static float Freq(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private enum Wave { Sine, Triangle, SoftSquare, Saw }

    /// <summary>
    /// Phase counts cycles, not radians, and only its fraction matters: 2.25 becomes 0.25, where
    /// the sine is at its top, 1. The triangle runs from -1 at 0 up to 1 at 0.5 and back; Saw is
    /// the default arm.
    /// </summary>
    private static float Osc(Wave w, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
            // A square with rounded edges: bright but not harsh.
            Wave.SoftSquare => MathF.Tanh(3 * MathF.Sin(p * MathF.Tau)) * 0.8f,
            _ => 2 * p - 1,
        };
    }

    /// <summary>Adds a note with an attack/decay envelope; writes wrap around when <paramref name="wrap"/> is set.</summary>
    private static void Note(float[] buf, float start, float length, float freq, float amp, Wave wave,
        float attack = 0.005f, float release = 0.1f, float glideTo = 0, bool wrap = false, float vibrato = 0)
    {
        int s0 = (int)(start * Rate);
        // The release comes on top of the length, so a note of 0.07 s with a release of 0.03 s
        // sounds for 0.1 s.
        int n = (int)((length + release) * Rate);
        // The phase is summed sample by sample because glide and vibrato change the frequency on
        // the way; computing it as time times frequency would make the wave jump.
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Rises linearly over the attack, holds at 1 until the length is reached, then falls
            // linearly to 0 over the release. The decay below multiplies this, leaving about 0.22
            // (e to the -1.5) at the end of a note of 0.05 s or more.
            float env = t < attack ? t / attack : t < length ? 1 : MathF.Max(0, 1 - (t - length) / release);
            // Exponential-ish decay over the note keeps plucks and chimes natural.
            env *= MathF.Exp(-t * 1.5f / MathF.Max(length, 0.05f));
            // The glide is linear in hertz, arrives at the end of the length and stays there
            // through the release: from 520 to 130 over 0.12 s it passes 325 at 0.06 s. Zero means
            // no glide.
            float f = glideTo > 0 ? freq + (glideTo - freq) * MathF.Min(1, t / MathF.Max(length, 1e-3f)) : freq;
            // Vibrato is a fraction of the frequency, swinging 5.5 times a second: 0.006 moves the
            // pitch by up to 0.6% either way.
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(t * MathF.Tau * 5.5f);
            phase += f / Rate;
            int idx = s0 + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            // Adding instead of assigning lets notes overlap; sums beyond 1 are fine here because
            // Normalize rescales the whole buffer later.
            buf[idx] += Osc(wave, (float)phase) * amp * env;
        }
    }

    /// <summary>
    /// Decay is an exponential rate per second: 40 leaves about 0.018 of the level after 0.1 s.
    /// Lowpass is a filter coefficient, not a frequency; 1 leaves the noise unfiltered and smaller
    /// values make it duller. Unlike Note, this cannot wrap and stops at the buffer's end.
    /// </summary>
    private static void Noise(float[] buf, float start, float length, float amp, float decay, float lowpass, int seed)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float y = 0;
        float a = Math.Clamp(lowpass, 0.01f, 1f);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float x = (float)(rng.NextDouble() * 2 - 1);
            y += (x - y) * a;
            buf[s0 + i] += y * amp * MathF.Exp(-t * decay);
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float[] KillSound()
    {
        var b = Buffer(0.25f);
        // The sine drops two octaves while the noise burst on top dies away much faster, leaving
        // the falling tone.
        Note(b, 0, 0.12f, 520, 0.7f, Wave.Sine, 0.002f, 0.08f, glideTo: 130);
        Noise(b, 0, 0.12f, 0.5f, 40, 0.35f, 11);
        return b;
    }

    private static float[] CoinSound()
    {
        var b = Buffer(0.5f);
        Note(b, 0, 0.07f, Freq(83), 0.45f, Wave.SoftSquare, 0.002f, 0.03f);
        Note(b, 0.07f, 0.3f, Freq(88), 0.45f, Wave.SoftSquare, 0.002f, 0.12f);
        // Note 100 lies an octave above the 88 it sounds with, adding a quiet shimmer to the
        // second, longer tone.
        Note(b, 0.07f, 0.3f, Freq(100), 0.12f, Wave.Sine, 0.002f, 0.12f);
        return b;
    }

    private static float[] ClickSound()
    {
        var b = Buffer(0.06f);
        Note(b, 0, 0.02f, 1900, 0.6f, Wave.Sine, 0.0005f, 0.02f);
        Noise(b, 0, 0.015f, 0.25f, 300, 0.8f, 5);
        return b;
    }

    private static float[] SelectSound()
    {
        var b = Buffer(0.22f);
        Note(b, 0, 0.1f, 660, 0.55f, Wave.Triangle, 0.003f, 0.08f, glideTo: 990);
        // Both ends of this glide are twice those of the one above, so it stays an octave higher
        // all the way.
        Note(b, 0, 0.1f, 1320, 0.12f, Wave.Sine, 0.003f, 0.08f, glideTo: 1980);
        return b;
    }

    private static float[] PurchaseSound()
    {
        var b = Buffer(0.75f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++) Note(b, i * 0.06f, 0.25f, Freq(notes[i]), 0.35f, Wave.SoftSquare, 0.002f, 0.15f);
        Note(b, 0.24f, 0.35f, Freq(96), 0.15f, Wave.Sine, 0.002f, 0.2f);
        Noise(b, 0.22f, 0.3f, 0.08f, 12, 0.9f, 7);
        return b;
    }

    private static float[] SuccessSound()
    {
        var b = Buffer(0.9f);
        int[] notes = [67, 71, 74, 79];
        for (int i = 0; i < notes.Length; i++)
        {
            Note(b, i * 0.09f, 0.4f, Freq(notes[i]), 0.35f, Wave.Triangle, 0.003f, 0.25f);
            Note(b, i * 0.09f, 0.4f, Freq(notes[i] + 12), 0.08f, Wave.Sine, 0.003f, 0.25f);
        }
        return b;
    }

    private static float[] WinSound()
    {
        var b = Buffer(2.0f);
        (float t, int n, float len)[] fanfare = [(0, 60, 0.14f), (0.15f, 64, 0.14f), (0.3f, 67, 0.14f), (0.45f, 72, 0.9f)];
        foreach (var (t, n, len) in fanfare)
        {
            Note(b, t, len, Freq(n), 0.3f, Wave.Saw, 0.01f, 0.3f);
            Note(b, t, len, Freq(n), 0.3f, Wave.Triangle, 0.01f, 0.3f);
        }
        // The chord starts with the fanfare's last note at 0.45 s and has the same length, so the
        // two ring together.
        foreach (int n in new[] { 64, 67, 76 }) Note(b, 0.45f, 0.9f, Freq(n), 0.15f, Wave.Triangle, 0.02f, 0.4f, vibrato: 0.004f);
        // Filtering comes after the mix is complete, so it softens the saw's harsh upper harmonics
        // in one pass.
        Lowpass(b, 0.25f);
        return b;
    }

    private static float[] FailSound()
    {
        var b = Buffer(1.5f);
        (float t, int n, float len)[] line = [(0, 67, 0.25f), (0.28f, 63, 0.25f), (0.56f, 60, 0.7f)];
        foreach (var (t, n, len) in line)
        {
            Note(b, t, len, Freq(n), 0.4f, Wave.Triangle, 0.01f, 0.25f, vibrato: 0.006f);
            Note(b, t, len, Freq(n - 12), 0.2f, Wave.Sine, 0.01f, 0.25f);
        }
        return b;
    }

    /// <summary>Two quick falling beeps: urgent, but short enough not to mask the battle.</summary>
    private static float[] UnderAttackSound()
    {
        var b = Buffer(0.5f);
        Note(b, 0, 0.14f, Freq(84), 0.3f, Wave.SoftSquare, 0.005f, 0.05f);
        Note(b, 0.18f, 0.2f, Freq(79), 0.3f, Wave.SoftSquare, 0.005f, 0.08f);
        Lowpass(b, 0.3f);
        return b;
    }

    private static float[] EventSound()
    {
        var b = Buffer(1.0f);
        Note(b, 0, 0.3f, Freq(69), 0.35f, Wave.Saw, 0.04f, 0.1f);
        Note(b, 0, 0.3f, Freq(76), 0.25f, Wave.Saw, 0.04f, 0.1f);
        Note(b, 0.35f, 0.4f, Freq(74), 0.35f, Wave.Saw, 0.04f, 0.2f);
        Note(b, 0.35f, 0.4f, Freq(81), 0.25f, Wave.Saw, 0.04f, 0.2f);
        Lowpass(b, 0.18f);
        return b;
    }

    /// <summary>Four bars of C - Am - F - G at 96 beats a minute: soft pad, plucked arpeggio and bass.</summary>
    private static float[] Music()
    {
        const float Bpm = 96;
        float beat = 60 / Bpm;
        // Sixteen beats of 0.625 s make 10 s, or 441000 samples. Rounding keeps a small float
        // error from dropping a sample.
        var b = new float[(int)MathF.Round(16 * beat * Rate)];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] bass = [36, 33, 29, 31];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            foreach (int n in chords[bar])
            {
                // Each pad lasts 2.4 s plus 0.8 s of release in a bar of 2.5 s, so it blends into
                // the next chord. The last one starts at 7.5 s and ends at 10.7 s, its final 0.7 s
                // wrapping to the start.
                Note(b, t0, 4 * beat - 0.1f, Freq(n), 0.07f, Wave.Triangle, 0.35f, 0.8f, wrap: true, vibrato: 0.002f);
                // The 0.3% detuning makes this layer beat slowly against the triangle, which keeps
                // the pad from sounding static.
                Note(b, t0, 4 * beat - 0.1f, Freq(n) * 1.003f, 0.05f, Wave.Sine, 0.35f, 0.8f, wrap: true);
            }
            Note(b, t0, 1.6f * beat, Freq(bass[bar]), 0.22f, Wave.Sine, 0.01f, 0.3f, wrap: true);
            Note(b, t0 + 2 * beat, 1.6f * beat, Freq(bass[bar]), 0.18f, Wave.Sine, 0.01f, 0.3f, wrap: true);
            // The chord an octave up, in the order low, middle, high, middle; eight half-beat
            // notes play it twice a bar.
            int[] arp = [chords[bar][0] + 12, chords[bar][1] + 12, chords[bar][2] + 12, chords[bar][1] + 12];
            for (int i = 0; i < 8; i++)
                Note(b, t0 + i * beat / 2, 0.18f, Freq(arp[i % 4]), 0.09f, Wave.SoftSquare, 0.004f, 0.25f, wrap: true);
        }
        LowpassLoop(b, 0.3f);
        return b;
    }

    /// <summary>
    /// Filters in place: each output moves the share a of the way to the input, so with 0.25 a step
    /// from 0 to 1 gives 0.25, then 0.4375. It starts from silence, which suits one-shot sounds but
    /// would mark the seam of a loop.
    /// </summary>
    private static void Lowpass(float[] b, float a)
    {
        float y = 0;
        for (int i = 0; i < b.Length; i++) { y += (b[i] - y) * a; b[i] = y; }
    }

    /// <summary>A one-pole filter run twice around the loop so its state at the end matches the start.</summary>
    private static void LowpassLoop(float[] b, float a)
    {
        float y = 0;
        // This pass only warms up the filter state and must not write, or the second pass would
        // filter the samples twice.
        for (int i = 0; i < b.Length; i++) y += (b[i] - y) * a;
        for (int i = 0; i < b.Length; i++) { y += (b[i] - y) * a; b[i] = y; }
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // An empty or practically silent buffer is left as it is, which avoids dividing by zero or
        // blowing up rounding noise.
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        // Short fades at both ends of one-shot sounds avoid clicks; the music loop needs none.
        if (s.Length < Rate * 4)
        {
            // 64 samples are about 1.5 ms. The quarter limit keeps the two fades apart in tiny
            // buffers: 100 samples get fades of 25.
            int fade = Math.Min(64, s.Length / 4);
            for (int i = 0; i < fade; i++)
            {
                // At i = 0 the first and last samples become exactly 0, and the gain climbs
                // inwards from there.
                s[i] *= i / (float)fade;
                s[^(i + 1)] *= i / (float)fade;
            }
        }
    }
}
