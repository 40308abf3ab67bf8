using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The game's music loop and effects, the clips of every row of <see cref="SoundNames.Table"/> made by the row's
/// generator here, synthesised at start-up from tones, noise and envelopes, each balanced to a loudness of its own and capped in
/// peak, so the music and any two effects together stay below full scale.
/// The music is written into its buffer modulo its length, so note tails that run past the end continue at the
/// start and the loop has no seam.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>No clip peaks above these, so music + two effects ≤ 0.30 + 2 × 0.33 = 0.96 of full scale.</summary>
    public const float MusicPeakCap = 0.30f;
    public const float EffectPeakCap = 0.33f;

    /// <summary>The loudness a sound is balanced to (dB of full scale, <see cref="SoundMeter.Loudness"/>), from its row.</summary>
    public static float TargetLoudness(string name) => SoundNames.Row(name).LoudnessDb;

    /// <summary>Makes every variant of every sound and puts them in the sound bank.</summary>
    public static void RegisterAll()
    {
        // The game's start waits while the clips are made. Each clip comes from its own numbers, so they are made
        // side by side and the start waits on the longest (the music), not on all of them in turn.
        var jobs = SoundNames.Table.SelectMany(r => Enumerable.Range(0, r.Variants).Select(v => (Row: r, Variant: v))).ToArray();
        var clips = new AudioClip[jobs.Length];
        Parallel.For(0, jobs.Length, i => clips[i] = Make(jobs[i].Row, jobs[i].Variant));
        foreach (var row in SoundNames.Table)
            SoundBank.Register(row.Name, [.. clips.Where((_, i) => jobs[i].Row == row)]);
    }

    /// <summary>The first variant of a sound.</summary>
    public static AudioClip Make(string name) => Make(SoundNames.Row(name), 0);

    /// <summary>One variant of a sound, balanced to its loudness; every variant bears the sound's name.</summary>
    public static AudioClip Make(SoundRow row, int variant)
    {
        ArgumentNullException.ThrowIfNull(row);
        var s = new float[(int)(row.Seconds * Rate)];
        row.Generator(s, variant);
        RemoveDc(s, row.Loop);
        if (!row.Loop) FadeEnds(s);
        Balance(s, row.VariantLoudness(variant), row.PeakCap ?? (row.Loop ? MusicPeakCap : EffectPeakCap), limit: !row.Loop);
        return new AudioClip(row.Name, s.Length / (float)Rate, s, Rate);
    }

    private static float Freq(float midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private enum Wave { Sine, Triangle, SoftSquare, Saw }

    private static float Osc(Wave w, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return w switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
            // A square with rounded edges: bright but not harsh.
            Wave.SoftSquare => MathF.Tanh(3 * MathF.Sin(p * MathF.Tau)) * 0.8f,
            _ => 2 * p - 1,
        };
    }

    /// <summary>
    /// Adds a note: attack, hold for <paramref name="length"/>, release, with a natural decay over the note (set by
    /// <paramref name="decay"/>, per second). Writes wrap around when <paramref name="wrap"/> is set.
    /// </summary>
    private static void Note(float[] buf, float start, float length, float freq, float amp, Wave wave,
        float attack = 0.005f, float release = 0.1f, float glideTo = 0, bool wrap = false, float vibrato = 0, float decay = -1)
    {
        int s0 = (int)(start * Rate);
        int n = (int)((length + release) * Rate);
        float k = decay >= 0 ? decay : 1.5f / MathF.Max(length, 0.05f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = t < attack ? t / attack : t < length ? 1 : MathF.Max(0, 1 - (t - length) / release);
            env *= MathF.Exp(-t * k);
            float f = glideTo > 0 ? freq * MathF.Pow(glideTo / freq, MathF.Min(1, t / MathF.Max(length, 1e-3f))) : freq;
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(t * MathF.Tau * 5.5f) * MathF.Min(1, t * 4);
            phase += f / Rate;
            int idx = s0 + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            buf[idx] += Osc(wave, phase) * amp * env;
        }
    }

    /// <summary>A two-operator FM bell: inharmonic partials that ring out, like struck metal.</summary>
    private static void Bell(float[] buf, float start, float freq, float amp, float ratio, float index, float decay)
    {
        int s0 = (int)(start * Rate);
        for (int i = 0; s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * decay) * MathF.Min(1, t / 0.001f);
            // The attack starts at nothing: only the decay, once it has run out, ends the bell.
            if (t > 0.001f && env < 1e-4f) break;
            float mod = MathF.Sin(MathF.Tau * freq * ratio * t) * index * env;
            buf[s0 + i] += MathF.Sin(MathF.Tau * freq * t + mod) * amp * env;
        }
    }

    /// <summary>Noise shaped by a band (one-pole low-pass minus a slower one) and an exponential decay.</summary>
    private static void Noise(float[] buf, float start, float length, float amp, float decay, float low, float high, int seed, bool wrap = false)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float aHigh = Coefficient(high), aLow = Coefficient(low);
        float yh = 0, yl = 0;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            float t = i / (float)Rate;
            float x = (float)(rng.NextDouble() * 2 - 1);
            yh += (x - yh) * aHigh;
            yl += (yh - yl) * aLow;
            float env = MathF.Exp(-t * decay) * MathF.Min(1, t / 0.0005f);
            buf[idx] += (yh - yl) * amp * env;
        }
    }

    /// <summary>The one-pole smoothing factor for a cut-off frequency.</summary>
    private static float Coefficient(float hz) => 1 - MathF.Exp(-MathF.Tau * hz / Rate);

    /// <summary>
    /// About 120 ms: a crack of noise, a thump, and a short falling tone. Each variant has a noise of its own colour
    /// and a body of its own weight, so a stream of kills is a skirmish and not one crack over and over.
    /// </summary>
    public static void Kill(float[] b, int variant)
    {
        (float low, float high, float thump, float tone, int seed)[] kinds =
        [
            (400, 5000, 170, 520, 11),
            (250, 3200, 140, 430, 12),
            (600, 6500, 200, 610, 13),
            (320, 4200, 120, 380, 14),
        ];
        var (low, high, thump, tone, seed) = kinds[variant % kinds.Length];
        // The crack is kept short of the body's level: a kill's loudness lies in its body, and its peak in the crack.
        Noise(b, 0, 0.04f, 1.0f, 90, low, high, seed);
        Note(b, 0, 0.05f, thump, 0.9f, Wave.Sine, 0.001f, 0.03f, glideTo: thump * 0.35f, decay: 30);
        Note(b, 0.004f, 0.07f, tone, 0.35f, Wave.Triangle, 0.002f, 0.03f, glideTo: tone * 0.35f, decay: 25);
    }

    /// <summary>A dry tick, like a switch: a noise snap over a short wooden knock, the knock a little higher or lower per variant.</summary>
    public static void Click(float[] b, int variant)
    {
        float[] knocks = [720, 660, 790];
        float knock = knocks[variant % knocks.Length];
        Noise(b, 0, 0.006f, 0.6f, 600, 1500, 9000, 5 + variant);
        Note(b, 0, 0.01f, knock * 3.33f, 0.35f, Wave.Sine, 0.0003f, 0.012f, decay: 260);
        Note(b, 0, 0.012f, knock, 0.5f, Wave.Sine, 0.0003f, 0.015f, decay: 180);
    }

    /// <summary>The classic pick-up: two bright notes, a fourth apart.</summary>
    public static void Coin(float[] b, int variant)
    {
        Note(b, 0, 0.06f, Freq(83), 0.45f, Wave.SoftSquare, 0.002f, 0.02f);
        Note(b, 0.065f, 0.2f, Freq(88), 0.45f, Wave.SoftSquare, 0.002f, 0.08f);
        Note(b, 0.065f, 0.2f, Freq(100), 0.1f, Wave.Sine, 0.002f, 0.08f);
    }

    /// <summary>A base taken: a drum hit under a bright, full chord that rises, with a shimmer on top.</summary>
    public static void Select(float[] b, int variant)
    {
        Note(b, 0, 0.08f, 120, 0.3f, Wave.Sine, 0.001f, 0.06f, glideTo: 55, decay: 18);
        Noise(b, 0, 0.08f, 0.15f, 40, 300, 3000, 21);
        int[] chord = [55, 62, 67, 71, 74];
        foreach (int n in chord)
            Note(b, 0.02f, 0.3f, Freq(n), 0.14f, Wave.Saw, 0.01f, 0.25f, glideTo: Freq(n + 2), decay: 3);
        Note(b, 0.06f, 0.25f, Freq(86), 0.07f, Wave.Sine, 0.02f, 0.2f, vibrato: 0.01f);
        Lowpass(b, Coefficient(3500));
    }

    /// <summary>A refusal: two low, buzzy notes falling a fourth; short, because it answers a click.</summary>
    public static void Fail(float[] b, int variant)
    {
        Note(b, 0, 0.12f, Freq(55), 0.5f, Wave.Saw, 0.004f, 0.04f, decay: 2);
        Note(b, 0, 0.12f, Freq(55) * 1.01f, 0.4f, Wave.SoftSquare, 0.004f, 0.04f, decay: 2);
        Note(b, 0.17f, 0.2f, Freq(50), 0.5f, Wave.Saw, 0.004f, 0.07f, decay: 2, glideTo: Freq(49));
        Note(b, 0.17f, 0.2f, Freq(50) * 1.01f, 0.4f, Wave.SoftSquare, 0.004f, 0.07f, decay: 2, glideTo: Freq(49));
        Lowpass(b, Coefficient(1800));
    }

    /// <summary>
    /// A cash register: a low knock, two struck bells and the rattle of coins in the drawer. The rattle is noise kept
    /// below 5 kHz, so the bells, not a hiss, carry the sound.
    /// </summary>
    public static void Purchase(float[] b, int variant)
    {
        Note(b, 0, 0.03f, 300, 0.2f, Wave.Triangle, 0.001f, 0.02f, glideTo: 150, decay: 40);
        Bell(b, 0.03f, 1568, 0.35f, 1.41f, 2.5f, 4);
        Bell(b, 0.11f, 2093, 0.35f, 1.41f, 2.5f, 3.5f);
        var rattle = new float[b.Length];
        for (int i = 0; i < 6; i++) Noise(rattle, 0.14f + i * 0.035f, 0.03f, 0.18f - i * 0.02f, 150, 1800, 4500, 40 + i);
        // A one-pole band still leaks a gentle slope to the top; two more low-passes close it.
        Lowpass(rattle, Coefficient(5000));
        Lowpass(rattle, Coefficient(5000));
        for (int i = 0; i < b.Length; i++) b[i] += rattle[i];
    }

    /// <summary>A quick sparkle: a run up the pentatonic scale on soft chimes, ending on an open chord.</summary>
    public static void Success(float[] b, int variant)
    {
        int[] run = [72, 74, 76, 79, 81, 84];
        for (int i = 0; i < run.Length; i++)
        {
            Note(b, i * 0.045f, 0.12f, Freq(run[i]), 0.22f, Wave.Triangle, 0.002f, 0.1f, decay: 8);
            Note(b, i * 0.045f, 0.12f, Freq(run[i] + 12), 0.06f, Wave.Sine, 0.002f, 0.1f, decay: 10);
        }
        foreach (int n in new[] { 79, 84, 88 }) Note(b, 0.27f, 0.3f, Freq(n), 0.12f, Wave.Sine, 0.005f, 0.15f, decay: 4);
    }

    /// <summary>A brass fanfare over timpani and a cymbal swell: the match is won.</summary>
    public static void Win(float[] b, int variant)
    {
        (float t, int n, float len)[] fanfare = [(0, 60, 0.12f), (0.13f, 60, 0.12f), (0.26f, 60, 0.12f), (0.4f, 67, 0.3f), (0.72f, 65, 0.12f), (0.86f, 67, 0.12f), (1.0f, 72, 0.6f)];
        foreach (var (t, n, len) in fanfare)
        {
            Note(b, t, len, Freq(n), 0.28f, Wave.Saw, 0.015f, 0.2f, vibrato: len > 0.3f ? 0.004f : 0, decay: 0.8f);
            Note(b, t, len, Freq(n - 12), 0.18f, Wave.Saw, 0.015f, 0.2f, decay: 0.8f);
        }
        foreach (int n in new[] { 64, 67, 76 }) Note(b, 1.0f, 0.6f, Freq(n), 0.12f, Wave.Saw, 0.03f, 0.3f, vibrato: 0.004f, decay: 0.8f);
        foreach (float t in new[] { 0f, 0.4f, 1.0f }) Note(b, t, 0.2f, Freq(36), 0.3f, Wave.Sine, 0.002f, 0.2f, glideTo: Freq(34), decay: 6);
        Noise(b, 0.98f, 0.9f, 0.18f, 3.5f, 4000, 14000, 9);
        Lowpass(b, Coefficient(4000));
    }

    /// <summary>
    /// The match is lost: a low bell tolls twice under a soft line sinking down a minor chord. An ending, where the
    /// refusal's two buzzes are an answer to a click and the victory is brass.
    /// </summary>
    public static void Defeat(float[] b, int variant)
    {
        Bell(b, 0, 98, 0.35f, 1.4f, 1.2f, 2.2f);
        Bell(b, 0.6f, 92.5f, 0.35f, 1.4f, 1.2f, 2f);
        (float t, int n, float len)[] line = [(0, 72, 0.28f), (0.3f, 70, 0.28f), (0.6f, 67, 0.28f), (0.9f, 63, 0.45f)];
        foreach (var (t, n, len) in line)
            Note(b, t, len, Freq(n), 0.16f, Wave.Triangle, 0.02f, 0.18f, vibrato: 0.004f, decay: 1.5f);
        Lowpass(b, Coefficient(3000));
    }

    /// <summary>One of the player's bases is taken: a dull drum and a short falling minor third, a loss but not the end.</summary>
    public static void BaseLost(float[] b, int variant)
    {
        Note(b, 0, 0.1f, 110, 0.35f, Wave.Sine, 0.001f, 0.08f, glideTo: 60, decay: 14);
        Noise(b, 0, 0.06f, 0.12f, 50, 200, 1500, 31);
        Note(b, 0.03f, 0.14f, Freq(64), 0.2f, Wave.Triangle, 0.006f, 0.08f, decay: 5);
        Note(b, 0.19f, 0.18f, Freq(61), 0.2f, Wave.Triangle, 0.006f, 0.12f, decay: 5);
        Note(b, 0.19f, 0.18f, Freq(49), 0.12f, Wave.Saw, 0.006f, 0.12f, decay: 5);
        Lowpass(b, Coefficient(2600));
    }

    /// <summary>The player's army marches on from another base: two rising horn calls, a fifth apart, over a side drum.</summary>
    public static void ArmyHandedOver(float[] b, int variant)
    {
        Noise(b, 0, 0.05f, 0.25f, 60, 400, 3500, 51);
        Noise(b, 0.12f, 0.05f, 0.2f, 60, 400, 3500, 52);
        Note(b, 0.02f, 0.1f, Freq(57), 0.22f, Wave.Saw, 0.02f, 0.05f, decay: 2);
        Note(b, 0.14f, 0.18f, Freq(64), 0.22f, Wave.Saw, 0.02f, 0.1f, vibrato: 0.004f, decay: 2);
        Lowpass(b, Coefficient(2400));
    }

    /// <summary>A boss level begins: three heavy drum hits, then a gong and a tense chord swelling over it, like a challenge called.</summary>
    public static void BossLevel(float[] b, int variant)
    {
        foreach (float t in new[] { 0f, 0.2f, 0.4f })
        {
            Note(b, t, 0.14f, 70, 0.35f, Wave.Sine, 0.002f, 0.12f, glideTo: 50, decay: 9);
            Noise(b, t, 0.06f, 0.25f, 45, 800, 4000, 70 + (int)(t * 10));
        }
        Bell(b, 0.6f, 330, 0.3f, 1.37f, 4f, 2.2f);
        foreach (int n in new[] { 57, 60, 63 })
            Note(b, 0.6f, 0.7f, Freq(n), 0.1f, Wave.SoftSquare, 0.25f, 0.25f, vibrato: 0.006f, decay: 0.5f);
        Lowpass(b, Coefficient(5000));
    }

    /// <summary>A base of the player's under attack: two quick falling alarm pips, urgent but short enough not to mask the battle.</summary>
    public static void UnderAttack(float[] b, int variant)
    {
        foreach (float t in new[] { 0f, 0.17f })
        {
            Note(b, t, 0.1f, Freq(t == 0 ? 81 : 76), 0.3f, Wave.SoftSquare, 0.004f, 0.04f, decay: 4);
            Note(b, t, 0.1f, Freq(t == 0 ? 81 : 76) * 1.5f, 0.08f, Wave.Sine, 0.004f, 0.04f, decay: 6);
        }
        Lowpass(b, Coefficient(3000));
    }

    /// <summary>A war horn called twice over a drum roll: someone has raised a big army.</summary>
    public static void EventArmy(float[] b, int variant)
    {
        for (int i = 0; i < 8; i++) Noise(b, i * 0.06f, 0.06f, 0.5f * (0.5f + i / 16f), 35, 100, 900, 60 + i);
        Note(b, 0, 0.3f, Freq(45), 0.35f, Wave.Saw, 0.06f, 0.08f, vibrato: 0.006f, decay: 0.5f);
        Note(b, 0, 0.3f, Freq(52), 0.25f, Wave.Saw, 0.06f, 0.08f, vibrato: 0.006f, decay: 0.5f);
        Note(b, 0.42f, 0.45f, Freq(45), 0.35f, Wave.Saw, 0.06f, 0.15f, glideTo: Freq(47), vibrato: 0.006f, decay: 0.5f);
        Note(b, 0.42f, 0.45f, Freq(52), 0.25f, Wave.Saw, 0.06f, 0.15f, glideTo: Freq(54), vibrato: 0.006f, decay: 0.5f);
        Lowpass(b, Coefficient(1400));
    }

    // The music: sixteen bars at 96 beats a minute (40 s), an A and a B part, with a melody, a pad, a plucked
    // arpeggio, a bass with overtones that small speakers can play, and soft hats.

    private const float Bpm = 96;

    private static readonly int[][] Chords =
    [
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [60, 64, 67], [57, 60, 64], [53, 57, 62], [55, 59, 62],
        [53, 57, 60], [55, 59, 62], [52, 55, 59], [57, 60, 64], [53, 57, 60], [55, 59, 62], [60, 64, 67], [55, 59, 62],
    ];

    private static readonly int[] BassRoots = [36, 33, 41, 43, 36, 33, 38, 43, 41, 43, 40, 33, 41, 43, 36, 43];

    /// <summary>The tune: (beat in the bar, note, beats long) per bar.</summary>
    private static readonly (float Beat, int Note, float Len)[][] Melody =
    [
        [(0, 76, 1), (1, 79, 1), (2, 81, 0.5f), (2.5f, 79, 0.5f), (3, 76, 1)],
        [(0, 72, 1.5f), (1.5f, 74, 0.5f), (2, 76, 2)],
        [(0, 81, 1), (1, 79, 0.5f), (1.5f, 77, 0.5f), (2, 76, 1), (3, 72, 1)],
        [(0, 74, 3), (3, 67, 1)],
        [(0, 76, 0.5f), (0.5f, 79, 0.5f), (1, 84, 1), (2, 83, 0.5f), (2.5f, 81, 0.5f), (3, 79, 1)],
        [(0, 81, 1), (1, 76, 1), (2, 72, 1), (3, 76, 1)],
        [(0, 77, 1), (1, 76, 0.5f), (1.5f, 74, 0.5f), (2, 69, 1), (3, 74, 1)],
        [(0, 74, 2), (2, 71, 1), (3, 67, 1)],
        [(0, 84, 1.5f), (1.5f, 81, 0.5f), (2, 77, 2)],
        [(0, 83, 1.5f), (1.5f, 79, 0.5f), (2, 74, 2)],
        [(0, 76, 1), (1, 79, 1), (2, 83, 1), (3, 79, 1)],
        [(0, 81, 3), (3, 84, 1)],
        [(0, 81, 1), (1, 84, 1), (2, 77, 1), (3, 81, 1)],
        [(0, 79, 1), (1, 83, 1), (2, 86, 1), (3, 83, 1)],
        [(0, 84, 2), (2, 79, 1), (3, 76, 1)],
        [(0, 74, 1), (1, 76, 0.5f), (1.5f, 77, 0.5f), (2, 79, 2)],
    ];

    /// <summary>The loop: its row's length is the sixteen bars' (40 s), and the tune is written around the buffer.</summary>
    public static void Music(float[] pad, int variant)
    {
        float beat = 60 / Bpm;
        int bars = Chords.Length;
        int length = pad.Length;
        var bass = new float[length];
        var lead = new float[length];
        var hats = new float[length];
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            var chord = Chords[bar];
            foreach (int n in chord)
            {
                Note(pad, t0, 4 * beat - 0.1f, Freq(n), 0.06f, Wave.Triangle, 0.3f, 0.7f, wrap: true, vibrato: 0.002f, decay: 0.2f);
                Note(pad, t0, 4 * beat - 0.1f, Freq(n) * 1.004f, 0.04f, Wave.Saw, 0.3f, 0.7f, wrap: true, decay: 0.2f);
            }
            int[] arp = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[1] + 12];
            for (int i = 0; i < 8; i++)
                Note(pad, t0 + i * beat / 2, 0.12f, Freq(arp[i % 4]), 0.05f, Wave.SoftSquare, 0.004f, 0.2f, wrap: true, decay: 6);

            // Bass: a saw for its overtones (heard where the fundamental is not), an octave above under it, on a
            // root-root-fifth-octave figure.
            int root = BassRoots[bar];
            (float b, int n, float l)[] figure = [(0, root, 0.8f), (1.5f, root, 0.35f), (2, root + 7, 0.8f), (3.5f, root + 12, 0.35f)];
            foreach (var (b, n, l) in figure)
            {
                Note(bass, t0 + b * beat, l * beat, Freq(n), 0.3f, Wave.Saw, 0.006f, 0.08f, wrap: true, decay: 2.5f);
                Note(bass, t0 + b * beat, l * beat, Freq(n + 12), 0.12f, Wave.Triangle, 0.006f, 0.08f, wrap: true, decay: 2.5f);
            }

            foreach (var (b, n, l) in Melody[bar])
            {
                Note(lead, t0 + b * beat, l * beat * 0.92f, Freq(n), 0.13f, Wave.Triangle, 0.01f, 0.18f, wrap: true, vibrato: 0.004f, decay: 0.6f);
                Note(lead, t0 + b * beat, l * beat * 0.92f, Freq(n), 0.03f, Wave.SoftSquare, 0.01f, 0.18f, wrap: true, decay: 1.2f);
            }

            for (int i = 0; i < 4; i++) Noise(hats, t0 + (i + 0.5f) * beat, 0.04f, 0.12f, 90, 6000, 16000, 100 + bar * 4 + i, wrap: true);
        }
        LowpassLoop(pad, Coefficient(2500));
        LowpassLoop(bass, Coefficient(1100));
        LowpassLoop(lead, Coefficient(5000));
        for (int i = 0; i < length; i++) pad[i] += bass[i] + lead[i] + hats[i];
    }

    private static void Lowpass(float[] b, float a)
    {
        float y = 0;
        for (int i = 0; i < b.Length; i++) { y += (b[i] - y) * a; b[i] = y; }
    }

    /// <summary>A one-pole filter run twice around the loop so its state at the end matches the start.</summary>
    private static void LowpassLoop(float[] b, float a)
    {
        float y = 0;
        for (int i = 0; i < b.Length; i++) y += (b[i] - y) * a;
        for (int i = 0; i < b.Length; i++) { y += (b[i] - y) * a; b[i] = y; }
    }

    /// <summary>A DC blocker (a high-pass near 10 Hz); on the loop it runs twice around so it joins without a step.</summary>
    private static void RemoveDc(float[] b, bool loop)
    {
        const float r = 0.9986f;
        float x1 = 0, y1 = 0;
        if (loop)
        {
            for (int i = 0; i < b.Length; i++) { float y = b[i] - x1 + r * y1; x1 = b[i]; y1 = y; }
        }
        for (int i = 0; i < b.Length; i++) { float y = b[i] - x1 + r * y1; x1 = b[i]; b[i] = y; y1 = y; }
        if (loop) return;
        float mean = SoundMeter.Mean(b);
        for (int i = 0; i < b.Length; i++) b[i] -= mean;
    }

    /// <summary>
    /// Scales to the loudness target; where peaks then pass the cap, a limiter (on one-shots) turns them down, and a
    /// last scale keeps whatever is left under the cap.
    /// </summary>
    private static void Balance(float[] s, float targetDb, float peakCap, bool limit)
    {
        // Limiting lowers the loud parts the measure listens to, so scaling and limiting take turns until they agree.
        for (int round = 0; round < (limit ? 4 : 1); round++)
        {
            float loudness = SoundMeter.Loudness(s, Rate);
            if (float.IsNegativeInfinity(loudness)) return;
            float k = MathF.Pow(10, (targetDb - loudness) / 20);
            for (int i = 0; i < s.Length; i++) s[i] *= k;
            if (limit) for (int pass = 0; pass < 3; pass++) Limit(s, peakCap);
        }
        float peak = SoundMeter.Peak(s);
        if (peak > peakCap)
        {
            float down = peakCap / peak;
            for (int i = 0; i < s.Length; i++) s[i] *= down;
        }
    }

    /// <summary>
    /// A look-ahead limiter: the gain falls smoothly during the 2 ms before a peak that would pass the ceiling and
    /// recovers over about 50 ms, so loud hits are tamed without a click and the rest keeps its level.
    /// </summary>
    private static void Limit(float[] s, float ceiling)
    {
        int look = (int)(0.002f * Rate);
        var need = new float[s.Length];
        for (int i = 0; i < s.Length; i++) need[i] = MathF.Min(1, ceiling / MathF.Max(1e-9f, MathF.Abs(s[i])));
        float attack = 1 - MathF.Exp(-3f / look), release = 1 - MathF.Exp(-1 / (0.05f * Rate));
        float g = 1;
        for (int i = 0; i < s.Length; i++)
        {
            float target = 1;
            for (int j = i, end = Math.Min(s.Length, i + look); j < end; j++) target = MathF.Min(target, need[j]);
            g += (target - g) * (target < g ? attack : release);
            s[i] *= g;
        }
    }

    /// <summary>Short fades at both ends of a one-shot: it starts and ends at silence, without a click.</summary>
    private static void FadeEnds(float[] s)
    {
        int fadeIn = Math.Min(32, s.Length / 4), fadeOut = Math.Min(256, s.Length / 4);
        for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) s[^(i + 1)] *= i / (float)fadeOut;
    }
}
