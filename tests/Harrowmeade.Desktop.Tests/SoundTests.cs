using Harrowmeade.Audio;
using Harrowmeade.Game;
using Harrowmeade.Platform;

namespace Harrowmeade.Desktop.Tests;

/// <summary>
/// The synthesised sounds measured as a listener would judge them: clean, each at its length and loudness, unlike one
/// another, and never clipping or clicking when the game plays them together, restarts them or loops the music.
/// </summary>
public sealed class SoundTests
{
    private static readonly Dictionary<string, AudioClip> Clips = SoundNames.All.ToDictionary(n => n, SoundSynth.Make);

    private static IEnumerable<string> Effects => SoundNames.All.Where(n => n != SoundNames.MenuMusic);

    /// <summary>Seconds each sound may last: a kill is over before the next, a refusal answers a click at once.</summary>
    public static TheoryData<string, float, float> Lengths() => new()
    {
        { SoundNames.MenuMusic, 30f, 60f },
        { SoundNames.KillBall, 0.10f, 0.14f },
        { SoundNames.Click, 0.02f, 0.06f },
        { SoundNames.Coin, 0.25f, 0.45f },
        { SoundNames.Select, 0.4f, 0.8f },
        { SoundNames.Fail, 0.3f, 0.5f },
        { SoundNames.Purchase, 0.35f, 0.7f },
        { SoundNames.Success, 0.5f, 0.9f },
        { SoundNames.EventArmy, 0.7f, 1.3f },
        { SoundNames.WinLevel, 1.5f, 2.5f },
        { SoundNames.UnderAttack, 0.25f, 0.5f },
        { SoundNames.Defeat, 1f, 2f },
        { SoundNames.BaseLost, 0.3f, 0.7f },
        { SoundNames.ArmyHandedOver, 0.3f, 0.6f },
        { SoundNames.BossLevel, 1f, 2f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_sound_is_clean_and_within_its_length_loudness_and_peak(string name, float shortest, float longest)
    {
        var clip = Clips[name];
        var s = clip.Samples!;
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Duration, shortest, longest);
        Assert.InRange(SoundMeter.Loudness(s, clip.SampleRate), SoundSynth.TargetLoudness(name) - 1.5f, SoundSynth.TargetLoudness(name) + 1.5f);
        bool music = name == SoundNames.MenuMusic;
        Assert.InRange(SoundMeter.Peak(s), 0.1f, music ? SoundSynth.MusicPeakCap : SoundSynth.EffectPeakCap);
        Assert.True(MathF.Abs(SoundMeter.Mean(s)) < 0.002f, $"{name} has a DC offset of {SoundMeter.Mean(s)}");
        if (music)
        {
            // The loop joins its end to its start: the jump there is no bigger than a step inside the music.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= SoundMeter.LargestStep(s), $"seam {seam} against largest step {SoundMeter.LargestStep(s)}");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, "a one-shot sound must not click at its ends");
        }
    }

    public static TheoryData<string, int> Variants()
    {
        var data = new TheoryData<string, int>();
        foreach (var row in SoundNames.Table.Where(r => r.Variants > 1))
            for (int v = 0; v < row.Variants; v++) data.Add(row.Name, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_variant_is_clean_and_at_its_own_loudness_under_its_peak(string name, int variant)
    {
        var row = SoundNames.Row(name);
        var s = SoundSynth.Make(row, variant).Samples!;
        Assert.InRange(SoundMeter.Loudness(s, SoundSynth.Rate), row.VariantLoudness(variant) - 1.5f, row.VariantLoudness(variant) + 1.5f);
        Assert.InRange(SoundMeter.Peak(s), 0.1f, row.PeakCap ?? SoundSynth.EffectPeakCap);
        Assert.True(MathF.Abs(SoundMeter.Mean(s)) < 0.002f, $"DC offset of {SoundMeter.Mean(s)}");
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, "a one-shot sound must not click at its ends");
    }

    [Fact]
    public void The_music_and_any_two_effects_stay_below_full_scale()
    {
        float music = SoundMeter.Peak(Clips[SoundNames.MenuMusic].Samples!);
        var loudest = Effects.Select(n => SoundMeter.Peak(Clips[n].Samples!)).OrderDescending().Take(2).ToArray();
        // Peaks added are the worst any placement can give.
        Assert.True(music + loudest[0] + loudest[1] < 0.97f, $"worst mix {music + loudest[0] + loudest[1]}");
    }

    [Fact]
    public void Balanced_by_loudness_a_victory_stands_above_a_capture_a_capture_above_a_coin_and_kills_stay_under_the_music()
    {
        float L(string n) => SoundMeter.Loudness(Clips[n].Samples!, SoundSynth.Rate);
        Assert.True(L(SoundNames.WinLevel) > L(SoundNames.Select));
        Assert.True(L(SoundNames.Select) > L(SoundNames.Coin));
        Assert.True(L(SoundNames.KillBall) <= L(SoundNames.MenuMusic));
        // The alert asks the player to look away from his fight: a coin must not drown it.
        Assert.True(L(SoundNames.UnderAttack) >= L(SoundNames.Coin) + 4, $"alert {L(SoundNames.UnderAttack)} dB against a coin's {L(SoundNames.Coin)}");
    }

    [Fact]
    public void No_two_effects_are_alike_by_their_spectra()
    {
        var shares = Effects.ToDictionary(n => n, n => SoundMeter.BandShares(Clips[n].Samples!, SoundSynth.Rate));
        var names = shares.Keys.ToArray();
        var alike = new List<string>();
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
            {
                double sim = SoundMeter.Similarity(shares[names[a]], shares[names[b]]);
                if (sim > 0.9) alike.Add($"{names[a]}~{names[b]} {sim:0.000}");
            }
        Assert.True(alike.Count == 0, string.Join(", ", alike));
    }

    [Fact]
    public void The_music_has_a_bass_that_small_speakers_play()
    {
        var s = Clips[SoundNames.MenuMusic].Samples!;
        var shares = SoundMeter.BandShares(s, SoundSynth.Rate);
        // Bands 4-7 of 24 span about 125-250 Hz: the bass's overtones, which a laptop speaker still gives.
        double bass = shares[4] + shares[5] + shares[6] + shares[7];
        Assert.True(bass > 0.12, $"125-250 Hz holds {bass:0.000} of the music's energy");
    }

    [Fact]
    public void A_restarted_kill_fades_its_old_voice_and_never_clicks()
    {
        var kill = Clips[SoundNames.KillBall];
        float own = SoundMeter.LargestStep(kill.Samples!);
        for (float at = 0.005f; at < 0.12f; at += 0.005f)
        {
            var mixer = new AudioMixer(SoundSynth.Rate);
            var output = new float[(int)(0.3f * SoundSynth.Rate)];
            int split = (int)(at * SoundSynth.Rate);
            int first = mixer.Play(kill, 1, loop: false);
            mixer.Render(output.AsSpan(0, split));
            mixer.Stop(first, MixerAudioBackend.OneShotRamp);
            mixer.Play(kill, 1, loop: false);
            mixer.Render(output.AsSpan(split));
            // The old voice fades out instead of stopping dead and the new one starts from silence, so nothing jumps
            // where the restart falls; a voice cut dead there would jump by its whole value.
            float step = SoundMeter.LargestStep(output.AsSpan(split - 3, 7));
            Assert.True(step <= own, $"restart at {at:0.000} s jumps {step} against the clip's own {own}");
            Assert.True(SoundMeter.Peak(output) <= SoundSynth.EffectPeakCap * 1.5f);
        }
    }

    [Fact]
    public void The_music_loops_through_the_mixer_without_a_step_at_the_seam()
    {
        var music = Clips[SoundNames.MenuMusic];
        var mixer = new AudioMixer(SoundSynth.Rate);
        mixer.Play(music, 1, loop: true);
        int len = music.Samples!.Length;
        var skip = new float[len - 2000];
        mixer.Render(skip);
        var seam = new float[4000];
        mixer.Render(seam);
        Assert.Equal(music.Samples[^1], seam[1999]);
        Assert.Equal(music.Samples[0], seam[2000]);
        Assert.True(SoundMeter.LargestStep(seam) <= SoundMeter.LargestStep(music.Samples));
    }

    [Fact]
    public void The_purchase_rings_its_bells_instead_of_hissing()
    {
        var s = Clips[SoundNames.Purchase].Samples!;
        // The two bells' strike tones (1568 and 2093 Hz) carry the sound; the coins' rattle stays below the top.
        double top = SoundMeter.Share(s, SoundSynth.Rate, 6000, SoundSynth.Rate / 2.0);
        double bells = SoundMeter.Share(s, SoundSynth.Rate, 1480, 1660) + SoundMeter.Share(s, SoundSynth.Rate, 2000, 2190);
        Assert.True(top < 0.10, $"{top:P1} of the purchase lies above 6 kHz");
        Assert.True(bells > 0.15, $"the bell band holds only {bells:P1} of the purchase");
    }
}
