/*
 * Renders short synthetic clips through AudioMixer and compares the output sample by sample. The
 * low sample rates turn times into small counts: at 1000 samples a second, a fade of 0.004 seconds
 * is four samples. Ramps move on as samples are rendered, so some tests render a stretch first to
 * let a level settle or a voice get going. Levels compared exactly stay at or below 0.9, where the
 * mix is not bent. The volume tests go through AudioSystem, which turns a player's setting into a
 * bus gain or holds it in range.
 */
using Harrowmeade.Platform;

namespace Harrowmeade.Platform.Tests;

/// <summary>The mixer heard sample by sample: loops, ends, fades, pitch and silent stand-ins.</summary>
public class AudioMixerTests
{
    /// <summary>
    /// The duration follows from the sample count at 100 a second, so a mixer of rate 100 plays one
    /// clip sample per output sample.
    /// </summary>
    private static AudioClip Clip(params float[] samples) => new("c", samples.Length / 100f, samples, 100);

    /// <summary>
    /// Each chunk is a separate call with a fresh buffer, so a voice's position has to carry over
    /// from one call to the next.
    /// </summary>
    private static float[] Render(AudioMixer mixer, params int[] chunks)
    {
        var all = new List<float>();
        foreach (int n in chunks)
        {
            var buffer = new float[n];
            mixer.Render(buffer);
            all.AddRange(buffer);
        }
        return all.ToArray();
    }

    /// <summary>
    /// With chunks 3 and 4 the wrap falls inside the second buffer. A buffer of 12 outlasts the
    /// five-sample clip and wraps twice in one call.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4 }, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 3, 4 }, new[] { 1, 2, 3, 4, 5, 1, 2 })]
    [InlineData(new[] { 12 }, new[] { 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2 })]
    public void A_looping_voice_wraps_from_the_last_sample_to_the_first(int[] chunks, int[] expected)
    {
        // Samples are tenths: the mix bends only what passes 0.9.
        var mixer = new AudioMixer(100);
        mixer.Play(Clip(0.1f, 0.2f, 0.3f, 0.4f, 0.5f), 1, loop: true);
        Assert.Equal(expected, Render(mixer, chunks).Select(v => (int)MathF.Round(v * 10)));
    }

    [Fact]
    public void A_one_shot_plays_once_and_ends()
    {
        var mixer = new AudioMixer(100);
        int id = mixer.Play(Clip(0.2f, 0.4f, 0.6f), 0.5f, loop: false);
        // A gain of 0.5 halves the samples, and the buffer stays silent past the clip's end.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0, 0 }, Render(mixer, 5));
        Assert.False(mixer.IsPlaying(id));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_stop_fades_the_voice_out_over_its_ramp_instead_of_cutting_it()
    {
        var mixer = new AudioMixer(1000);
        var halves = Enumerable.Repeat(0.8f, 1000).ToArray();
        int id = mixer.Play(new AudioClip("halves", 1, halves, 1000), 1, loop: true);
        Render(mixer, 10);
        mixer.Stop(id, 0.004f);
        // Four samples of fade from 0.8 make steps of 0.2. The first sample after the stop is
        // still at full level.
        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.2f, 0, 0 }, Render(mixer, 6));
        Assert.False(mixer.IsPlaying(id));
    }

    [Fact]
    public void A_second_stop_never_lengthens_a_fade_already_running()
    {
        var mixer = new AudioMixer(1000);
        int id = mixer.Play(new AudioClip("halves", 1, Enumerable.Repeat(0.8f, 1000).ToArray(), 1000), 1, loop: true);
        mixer.Stop(id, 0.002f);
        // The first fade has two samples to run and this one asks for 500. The shorter one wins,
        // giving 0.8, 0.4 and silence.
        mixer.Stop(id, 0.5f);
        Assert.Equal(new[] { 0.8f, 0.4f, 0, 0 }, Render(mixer, 4));
    }

    [Fact]
    public void Voices_add_up_and_pitch_two_plays_twice_as_fast()
    {
        var mixer = new AudioMixer(100);
        mixer.Play(Clip(0, 0.2f, 0.4f, 0.6f), 1, loop: false, pitch: 2);
        mixer.Play(Clip(0.1f, 0.1f, 0.1f, 0.1f), 1, loop: false);
        // Pitch 2 reads samples 0 and 2 of the first clip, 0 and 0.4, and then ends. With the
        // steady 0.1 of the second voice that makes 0.1, 0.5, 0.1, 0.1.
        Assert.Equal<int>([1, 5, 1, 1, 0], Render(mixer, 5).Select(v => (int)MathF.Round(v * 10)));
    }

    [Fact]
    public void A_clip_without_samples_is_silent_for_its_duration()
    {
        var mixer = new AudioMixer(100);
        // A duration of 0.05 seconds is five samples at this rate, so the voice still plays after
        // four and ends with the fifth.
        int id = mixer.Play(new AudioClip("stand-in", 0.05f), 1, loop: false);
        Assert.Equal(new float[4], Render(mixer, 4));
        Assert.True(mixer.IsPlaying(id));
        Render(mixer, 1);
        Assert.False(mixer.IsPlaying(id));
    }

    [Fact]
    public void A_voice_asked_to_fade_in_rises_from_silence()
    {
        var mixer = new AudioMixer(1000);
        mixer.Play(new AudioClip("halves", 1, Enumerable.Repeat(0.8f, 1000).ToArray(), 1000), 1, loop: true, fadeInSeconds: 0.004f);
        // The ramp starts at zero and climbs by a quarter of 0.8 per sample, reaching full level
        // on the fifth.
        Assert.Equal<float>([0f, 0.2f, 0.4f, 0.6f, 0.8f, 0.8f], Render(mixer, 6));
    }

    /// <summary>
    /// Sums up to 0.9 pass unchanged and larger ones are pressed towards 1, alike for both signs.
    /// The comparison is to three decimals, so 3 and -40 read as full scale.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.9f, -0.9f)]
    [InlineData(0.95f, 0.9462f)]
    [InlineData(3f, 1f)]
    [InlineData(-40f, -1f)]
    public void A_pile_up_of_voices_is_bent_below_full_scale_and_the_rest_is_left_alone(float sum, float heard) =>
        Assert.Equal(heard, AudioMixer.Soften(sum), 3);

    [Fact]
    public void Five_loud_voices_together_never_reach_full_scale()
    {
        var mixer = new AudioMixer(100);
        // Five times 0.33 is 1.65, well past full scale before the mix bends it.
        for (int i = 0; i < 5; i++) mixer.Play(Clip(0.33f, 0.33f, 0.33f), 1, loop: false);
        Assert.All(Render(mixer, 3), v => Assert.True(v > 0.9f && v < 1f, $"{v}"));
    }

    [Theory]
    // the player's volume (0..1) -> the share of the clip's level heard once the bus has settled
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void A_clip_rendered_through_the_volume_setting_comes_out_at_its_gain(float volume, float share)
    {
        var mixer = new AudioMixer(1000);
        // With rendering on update off, samples are drawn by the test's own calls alone.
        var audio = new AudioSystem(new MixerAudioBackend(mixer, renderOnUpdate: false));
        audio.SetVolume(AudioBus.Effects, volume);
        // The bus gain glides to its new value, and 200 samples outlast that ramp. A tone started
        // earlier would be heard partly at the old level.
        Render(mixer, 200);
        mixer.Play(new AudioClip("tone", 0.1f, Enumerable.Repeat(0.6f, 100).ToArray(), 1000), 1, loop: false);
        // The gain is the square of the volume: a setting of 0.5 gives 0.25, so the 0.6 tone is
        // heard at 0.15.
        Assert.All(Render(mixer, 100), v => Assert.Equal(0.6f * share, v, 5));
    }

    [Fact]
    public void Each_bus_follows_only_its_own_volume_in_mono_and_in_stereo()
    {
        var mixer = new AudioMixer(1000);
        mixer.SetBusGain(AudioBus.Music, 0.25f);
        Render(mixer, 200);
        mixer.Play(new AudioClip("music", 1, Enumerable.Repeat(0.4f, 1000).ToArray(), 1000), 1, loop: true, bus: AudioBus.Music);
        mixer.Play(new AudioClip("effect", 1, Enumerable.Repeat(0.2f, 1000).ToArray(), 1000), 1, loop: false, pan: 1);
        // Mono ignores the pan: the effect counts in full although it is panned hard right.
        Assert.Equal(0.4f * 0.25f + 0.2f, Render(mixer, 1)[0], 5);
        var frames = new float[4];
        mixer.RenderStereo(frames);
        // Left and right alternate in the buffer. The left holds only the music at 0.1, and the
        // right adds the effect's 0.2.
        Assert.Equal<float>([0.1f, 0.3f, 0.1f, 0.3f], frames.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_volume_changed_while_music_plays_glides_to_its_new_level_without_a_step()
    {
        var mixer = new AudioMixer(1000);
        mixer.Play(new AudioClip("music", 1, Enumerable.Repeat(0.8f, 1000).ToArray(), 1000), 1, loop: true, bus: AudioBus.Music);
        Render(mixer, 10);
        mixer.SetBusGain(AudioBus.Music, 0.25f);
        var heard = Render(mixer, 150);
        // The ramp takes a tenth of a second: 100 samples here, each at most 1/100 of full gain from the last.
        for (int i = 1; i < heard.Length; i++) Assert.True(MathF.Abs(heard[i] - heard[i - 1]) <= 0.8f / 100 + 1e-5f, $"step at {i}: {heard[i - 1]} -> {heard[i]}");
        // Eleven steps of at most 0.008 take 0.8 no lower than 0.712 by this sample.
        Assert.True(heard[10] > 0.7f, "the change was a cut, not a fade");
        Assert.Equal(0.2f, heard[^1], 5);
        Assert.Equal(0.25f, mixer.BusGain(AudioBus.Music), 5);
    }

    /// <summary>
    /// NaN falls outside any ordinary range comparison, so it needs its own case and becomes full
    /// volume.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void A_volume_outside_zero_to_one_is_held_inside(float asked, float kept)
    {
        var audio = new AudioSystem(new SilentAudioBackend());
        audio.SetVolume(AudioBus.Music, asked);
        Assert.Equal(kept, audio.Volume(AudioBus.Music));
    }

    /// <summary>
    /// Only the far side is lowered: pan 0.5 leaves the right at 0.4 and scales the left by 1 - 0.5
    /// to 0.2. A pan of -3 is held at -1.
    /// </summary>
    [Theory]
    // pan -> left, right of a voice at 0.4
    [InlineData(0f, 0.4f, 0.4f)]
    [InlineData(-0.5f, 0.4f, 0.2f)]
    [InlineData(0.5f, 0.2f, 0.4f)]
    [InlineData(1f, 0f, 0.4f)]
    [InlineData(-3f, 0.4f, 0f)]
    public void A_stereo_voice_keeps_its_level_on_its_side_and_drops_on_the_other(float pan, float left, float right)
    {
        var mixer = new AudioMixer(100);
        mixer.Play(Clip(0.4f, 0.4f), 1, loop: false, pan: pan);
        var frames = new float[4];
        mixer.RenderStereo(frames);
        Assert.Equal(new[] { left, right, left, right }, frames.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_new_gain_glides_in_instead_of_stepping()
    {
        var mixer = new AudioMixer(1000);
        int id = mixer.Play(new AudioClip("halves", 1, Enumerable.Repeat(0.4f, 1000).ToArray(), 1000), 1, loop: true);
        Render(mixer, 3);
        // A voice's gain may exceed 1. Doubling 0.4 gives 0.8, still below the level where the mix
        // bends.
        mixer.SetGain(id, 2);
        // Over AudioMixer.GainGlideSeconds (2 ms = 2 samples here) the level moves from 0.4 to 0.8 in even steps.
        Assert.Equal<float>([0.6f, 0.8f, 0.8f], Render(mixer, 3).Select(v => MathF.Round(v, 4)));
    }
}
