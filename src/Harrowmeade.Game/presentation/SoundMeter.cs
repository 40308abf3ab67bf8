namespace Harrowmeade.Game;

/// <summary>
/// Measures of a mono signal: peak, DC offset, loudness and a coarse spectrum. The synthesiser balances its clips with
/// the loudness measure; tests and the audio bench check them with the same numbers.
/// </summary>
public static class SoundMeter
{
    /// <summary>Loudness windows: 50 ms, about what the ear integrates for a short sound.</summary>
    private const float WindowSeconds = 0.05f;

    /// <summary>Windows more than this far below the loudest are left out, so a long quiet tail does not lower a sound's loudness.</summary>
    private const float GateDb = 20f;

    /// <summary>Below this frequency small speakers give almost nothing; the loudness measure leaves it out.</summary>
    private const float SpeakerCutoffHz = 120f;

    public static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    public static float Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v;
        return s.Length == 0 ? 0 : (float)(sum / s.Length);
    }

    /// <summary>The largest jump between neighbouring samples: a click shows as a jump far above the signal's own.</summary>
    public static float LargestStep(ReadOnlySpan<float> s)
    {
        float max = 0;
        for (int i = 1; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    /// <summary>
    /// Loudness in dB of full scale: the mean energy of the 50 ms windows within 20 dB of the loudest, after a
    /// high-pass at 120 Hz (what a laptop or phone speaker can play).
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> s, int rate)
    {
        int window = Math.Max(1, (int)(WindowSeconds * rate));
        float a = MathF.Exp(-MathF.Tau * SpeakerCutoffHz / rate);
        float x1 = 0, y1 = 0;
        var energies = new List<double>();
        double acc = 0;
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float y = a * (y1 + s[i] - x1);
            x1 = s[i];
            y1 = y;
            acc += y * y;
            if (++n == window)
            {
                energies.Add(acc / n);
                acc = 0;
                n = 0;
            }
        }
        if (n > window / 4) energies.Add(acc / n);
        if (energies.Count == 0) return float.NegativeInfinity;
        double loudest = energies.Max();
        if (loudest <= 0) return float.NegativeInfinity;
        double gate = loudest * Math.Pow(10, -GateDb / 10);
        var kept = energies.Where(e => e >= gate).ToList();
        return (float)(10 * Math.Log10(kept.Average()));
    }

    /// <summary>
    /// Energy share of each of <paramref name="bands"/> bands spaced evenly in pitch from 80 Hz to 12 kHz, averaged over
    /// Hann-windowed frames; the shares add up to 1. Two sounds with the same shares are heard as the same colour.
    /// </summary>
    public static double[] BandShares(ReadOnlySpan<float> s, int rate, int bands = 24)
    {
        var shares = new double[bands];
        double lo = Math.Log(80), hi = Math.Log(12000);
        Spectrum(s, rate, (f, energy) =>
        {
            if (f < 80 || f >= 12000) return;
            int band = Math.Min(bands - 1, (int)((Math.Log(f) - lo) / (hi - lo) * bands));
            shares[band] += energy;
        });
        double total = shares.Sum();
        if (total > 0) for (int b = 0; b < bands; b++) shares[b] /= total;
        return shares;
    }

    /// <summary>The share of a signal's whole energy (every frequency up to half the rate) that lies from <paramref name="lowHz"/> up to <paramref name="highHz"/>.</summary>
    public static double Share(ReadOnlySpan<float> s, int rate, double lowHz, double highHz)
    {
        double inside = 0, total = 0;
        Spectrum(s, rate, (f, energy) =>
        {
            total += energy;
            if (f >= lowHz && f < highHz) inside += energy;
        });
        return total > 0 ? inside / total : 0;
    }

    /// <summary>Hands every bin's frequency and energy of the Hann-windowed 2048-sample frames (half overlapping) to <paramref name="bin"/>.</summary>
    private static void Spectrum(ReadOnlySpan<float> s, int rate, Action<double, double> bin)
    {
        const int size = 2048;
        var re = new double[size];
        var im = new double[size];
        for (int start = 0; start == 0 || start + size <= s.Length; start += size / 2)
        {
            for (int i = 0; i < size; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                re[i] = start + i < s.Length ? s[start + i] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < size / 2; k++) bin(k * (double)rate / size, re[k] * re[k] + im[k] * im[k]);
            if (start + size >= s.Length) break;
        }
    }

    /// <summary>Cosine similarity of two band-share vectors: 1 for the same colour, lower the more they differ.</summary>
    public static double Similarity(double[] a, double[] b)
    {
        double dot = 0, na = 0, nb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            // Square roots weigh the bands by amplitude, so a band the ear clearly hears counts even when another dominates.
            double x = Math.Sqrt(a[i]), y = Math.Sqrt(b[i]);
            dot += x * y;
            na += x * x;
            nb += y * y;
        }
        return na > 0 && nb > 0 ? dot / Math.Sqrt(na * nb) : 0;
    }

    /// <summary>In-place radix-2 FFT; the length is a power of two.</summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }
}
