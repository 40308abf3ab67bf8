using System.Numerics;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Presentation;

/// <summary>
/// The game's own clips through the game's own mixer, in stereo: what a big fight asks of the sound, and what the
/// listener hears of it.
/// </summary>
[Collection("SoundBank")]
public sealed class BattleMixTests : IDisposable
{
    private const int Rate = SoundSynth.Rate;
    private readonly List<float> heard = new();
    private readonly MixerAudioBackend backend;

    public BattleMixTests()
    {
        backend = new MixerAudioBackend(new AudioMixer(Rate), renderOnUpdate: true, channels: 2) { Sink = b => { foreach (var v in b) heard.Add(v); } };
        SoundBank.Clear();
        SoundSynth.RegisterAll();
    }

    public void Dispose() => SoundBank.Clear();

    private MatchRig Match()
    {
        var rig = new MatchRig(audio: backend);
        rig.LoadMatch(worldSize: 2, player: 1, red: 1, more: p => (p.IsSoundsPlay, p.IsNewGame) = (true, false));
        return rig;
    }

    [Fact]
    public void A_scripted_big_battle_peaks_at_most_0_6_and_bends_nothing()
    {
        var rig = Match();
        var audio = AudioController.instance!;
        var random = new Random(5);
        var bases = rig.World.AllBaseCaptures.Select(b => b.Transform.Position).ToArray();
        Vector3 Somewhere() => bases[random.Next(bases.Length)] + new Vector3(random.Next(-6, 7), 0, random.Next(-6, 7));
        int start = heard.Count;
        for (int frame = 0; frame < 900; frame++)
        {
            // The largest fights: up to eight kills land in one frame, a dozen frames on end, with captures, losses,
            // alerts, coins and a big army falling among them, now and then all in the very same frame.
            int kills = frame % 40 < 12 ? 8 : random.Next(0, 4);
            for (int k = 0; k < kills; k++) audio.KillBallPlay(Somewhere());
            if (frame % 23 == 0) audio.SelectPlay(Somewhere());
            if (frame % 31 == 0) audio.BaseLostPlay(Somewhere());
            if (frame % 37 == 1) audio.UnderAttackPlay(Somewhere());
            if (frame % 97 == 0) audio.CoinPlay(Somewhere());
            if (frame % 149 == 0) audio.ArmyHandedOverPlay();
            if (frame % 300 == 2) audio.EventArmyPlay();
            rig.Host.Step();
        }
        var mix = heard.Skip(start).ToArray();
        float peak = mix.Max(MathF.Abs);
        int bent = mix.Count(v => MathF.Abs(v) > AudioMixer.SoftKnee);
        int worst = Array.FindIndex(mix, v => MathF.Abs(v) == peak) / 2 / 735;
        Assert.True(peak <= 0.6f && bent == 0, $"peak {peak:0.000} in frame {worst}, {bent} samples bent");
        // ...and the fight is heard, not silenced to get there.
        Assert.True(peak > 0.15f, $"peak {peak:0.000}");
    }

    [Fact]
    public void Kills_of_one_frame_sound_as_one_voice_a_little_louder_and_never_the_same_variant_twice_running()
    {
        var rig = Match();
        var audio = AudioController.instance!;
        var kill = audio.KillBall!;
        rig.Host.Step();
        int before = backend.Mixer.VoiceCount;
        for (int k = 0; k < 6; k++) audio.KillBallPlay();
        Assert.Equal(before + 1, backend.Mixer.VoiceCount);
        Assert.Equal(AudioSystem.PileUpGain(6), kill.CurrentGain, 4);
        Assert.InRange(AudioSystem.PileUpGain(6), 1.1f, MathF.Pow(10, 2 / 20f));

        var variants = SoundBank.Variants(SoundNames.KillBall);
        Assert.InRange(variants.Count, 3, 4);
        var played = new List<AudioClip>();
        for (int frame = 0; frame < 40; frame++)
        {
            rig.Host.Step();
            audio.KillBallPlay();
            played.Add(kill.Clip!);
            Assert.Equal(1f, kill.CurrentGain);
        }
        Assert.Equal(variants.Count, played.Distinct().Count());
        for (int i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);
        // The variants differ in colour and lie 1-2 dB apart.
        var loudness = variants.Select(v => SoundMeter.Loudness(v.Samples!, Rate)).Order().ToArray();
        for (int i = 1; i < loudness.Length; i++) Assert.InRange(loudness[i] - loudness[i - 1], 0.2f, 2.5f);
    }

    /// <summary>Left and right of the frame that a stretch of the recording holds.</summary>
    private static (float Left, float Right) Levels(float[] mix)
    {
        float l = 0, r = 0;
        for (int i = 0; i + 1 < mix.Length; i += 2)
        {
            l = MathF.Max(l, MathF.Abs(mix[i]));
            r = MathF.Max(r, MathF.Abs(mix[i + 1]));
        }
        return (l, r);
    }

    [Fact]
    public void A_kill_at_the_left_of_the_screen_sounds_mostly_left_and_a_click_sounds_in_the_middle()
    {
        var rig = Match();
        var audio = AudioController.instance!;
        var cam = CameraControl.instance!.GameCamera!;
        // A point of the ground at the left edge of the screen and one at the right.
        Vector3 Ground(float x)
        {
            var ray = cam.ScreenPointToRay(new Vector2(x, Screen.Height / 2f));
            return ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        }
        rig.Host.RunFrames(30);

        (float, float) Hear(Action play)
        {
            rig.Host.RunFrames(30);
            int at = heard.Count;
            play();
            rig.Host.RunFrames(10);
            return Levels(heard.Skip(at).ToArray());
        }
        var (leftL, leftR) = Hear(() => audio.KillBallPlay(Ground(0)));
        var (rightL, rightR) = Hear(() => audio.KillBallPlay(Ground(Screen.Width)));
        var (clickL, clickR) = Hear(audio.ClickPlay);
        Assert.True(leftL > 1.5f * leftR && leftR > 0.3f * leftL, $"left kill L {leftL} R {leftR}");
        Assert.True(rightR > 1.5f * rightL && rightL > 0.3f * rightR, $"right kill L {rightL} R {rightR}");
        Assert.Equal(clickL, clickR, 4);
    }
}
