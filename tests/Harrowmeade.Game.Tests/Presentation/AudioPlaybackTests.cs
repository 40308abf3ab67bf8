using System.Numerics;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Presentation;

/// <summary>
/// The scenes' sounds as they come out of the mixer, rendered frame by frame: what a scene change does to sounds
/// under way, what the switches do, and which controls are heard.
/// </summary>
[Collection("SoundBank")]
public sealed class AudioPlaybackTests : IDisposable
{
    private const int Rate = 8000;
    private readonly List<float> heard = new();
    private readonly MixerAudioBackend backend;

    public AudioPlaybackTests()
    {
        backend = new MixerAudioBackend(new AudioMixer(Rate), renderOnUpdate: true) { Sink = b => { foreach (var v in b) heard.Add(v); } };
        SoundBank.Clear();
        // The click dies away over 0.3 s; the music holds a steady level: what is heard tells them apart.
        SoundBank.Register(new AudioClip(SoundNames.Click, 0.3f, Enumerable.Range(0, 2400).Select(i => 0.5f * (1 - i / 2400f)).ToArray(), Rate));
        SoundBank.Register(new AudioClip(SoundNames.MenuMusic, 1f, Enumerable.Repeat(0.25f, Rate).ToArray(), Rate));
        SoundBank.Register(new AudioClip(SoundNames.Success, 0.2f, Enumerable.Repeat(0.1f, 1600).ToArray(), Rate));
    }

    public void Dispose() => SoundBank.Clear();

    /// <summary>A player past the tutorial with music and sounds on, whatever a new profile starts with.</summary>
    private MatchRig Rig(RunOptions? options = null) => new(audio: backend, options: options) { Seed = p => (p.IsMusicsPlay, p.IsSoundsPlay, p.IsNewGame) = (true, true, false) };

    private MatchRig Menu(RunOptions? options = null)
    {
        var rig = Rig(options);
        rig.Load(0);
        // The menu's start clicks once (the faction choice); it has died away after half a second.
        rig.Host.RunFrames(30);
        return rig;
    }

    private static Vector2 CentreOf(MatchRig rig, string name)
    {
        var r = rig.Host.Engine.Objects.First(o => o.Name == name).GetComponent<Button>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void The_play_buttons_click_outlives_the_menu_while_the_music_fades_out()
    {
        var rig = Menu();
        Assert.InRange(heard[^1], 0.249f, 0.251f);
        rig.Host.Click(CentreOf(rig, "ButtonStartGame"));
        Assert.Equal(GameEntry.GameScene, rig.Host.Engine.ActiveSceneIndex);
        int load = heard.Count;
        rig.Host.RunFrames(30);
        var after = heard.Skip(load).ToArray();

        // Nothing is cut: no step anywhere once the menu has gone, only the click dying away and the music fading.
        float step = 0;
        for (int i = 1; i < after.Length; i++) step = MathF.Max(step, MathF.Abs(after[i] - after[i - 1]));
        Assert.True(step < 0.01f, $"a step of {step} after the scene change");
        float At(float seconds) => after[(int)(seconds * Rate)];
        float clickLeft(float seconds) => 0.5f * (1 - (seconds + 1 / 60f) / 0.3f);
        // 0.1 s after the load: the click still sounds, and what is left of the music lies between nothing and all.
        Assert.InRange(At(0.1f) - clickLeft(0.1f), 0.02f, 0.2f);
        Assert.InRange(At(0.2f), clickLeft(0.2f) - 0.01f, clickLeft(0.2f) + 0.01f);
        Assert.Equal(0f, after[^1]);
        Assert.Equal(0, backend.Mixer.VoiceCount);
    }

    [Fact]
    public void The_menu_music_plays_on_through_a_reload_of_the_backdrop()
    {
        // A music that rises through its second: each sample says where the loop is.
        var ramp = new AudioClip(SoundNames.MenuMusic, 1f, Enumerable.Range(0, Rate).Select(i => 0.25f * i / Rate).ToArray(), Rate);
        SoundBank.Register(ramp);
        var rig = Rig();
        rig.Seed = p => (p.IsMusicsPlay, p.IsSoundsPlay, p.IsNewGame) = (true, false, false);
        rig.Load(0);
        rig.Host.RunFrames(40);
        var firstMusic = AudioController.instance!.BackGroundMenuMusic!;
        // The backdrop's battle is over: the menu scene loads again, as it does about once a minute.
        rig.Flow.StartScene(GameEntry.MenuScene);
        rig.Host.RunFrames(40);
        Assert.NotSame(firstMusic, AudioController.instance!.BackGroundMenuMusic);
        Assert.True(firstMusic.IsRemoved);

        // Past its first rise, the music is heard exactly where it has got to: not from the start again, and no
        // second voice fading out on top.
        for (int i = (int)(MixerAudioBackend.LoopStartRamp * Rate) + 1; i < heard.Count; i++)
            Assert.True(MathF.Abs(heard[i] - ramp.Samples![i % Rate]) < 1e-4f, $"sample {i}: {heard[i]} where the loop has {ramp.Samples![i % Rate]}");
        Assert.Equal(1, backend.Mixer.VoiceCount);
    }

    [Fact]
    public void Music_switched_off_in_the_menu_fades_out_at_once_and_sounds_switched_off_silence_the_next_request()
    {
        var rig = Rig();
        AudioSettings? settings = null;
        rig.Designer = (_, game) =>
        {
            if (game) return;
            var canvas = UiKit.CanvasRoot("SettingsCanvas", 1);
            var (musics, _) = UiKit.Switch(canvas, "Music", "Music", SpriteShape.Music, Vector2.Zero, on: true);
            var (sounds, _) = UiKit.Switch(canvas, "Sounds", "Sounds", SpriteShape.Sound, new Vector2(0, 90), on: true);
            settings = canvas.AddComponent<AudioSettings>();
            (settings.ToggleMusics, settings.ToggleSounds) = (musics, sounds);
            musics.AddListener(_ => settings.SetMusic());
            sounds.AddListener(_ => settings.SetSounds());
        };
        rig.Load(0);
        rig.Host.RunFrames(10);
        settings!.ToggleMusics!.Value = 0;
        int off = heard.Count;
        rig.Host.RunFrames(12);
        var fade = heard.Skip(off).ToArray();
        Assert.True(fade[0] > 0.2f && fade[^1] == 0f, "the music fades within a fifth of a second");
        for (int i = 1; i < fade.Length; i++) Assert.True(fade[i] <= fade[i - 1] + 1e-6f);

        settings.ToggleSounds!.Value = 0;
        AudioController.instance!.ClickPlay();
        Assert.Equal(0, backend.Mixer.VoiceCount);
        settings.ToggleSounds.Value = 1;
        AudioController.instance.ClickPlay();
        Assert.Equal(1, backend.Mixer.VoiceCount);
    }

    [Fact]
    public void The_tutorial_clicks_at_every_page_and_sounds_success_when_finished()
    {
        var rig = Menu();
        var history = rig.Host.Engine.Audio.History;
        int clicks = history.Count(h => h == SoundNames.Click);
        rig.Host.Click(CentreOf(rig, "ButtonTraining"));
        rig.Host.Step();
        var training = rig.Host.Engine.Objects.Select(o => o.GetComponent<Training>()).OfType<Training>().Single();
        // Opening asks twice (the reset and the window's first start turn to page 1), one voice heard once.
        Assert.Equal(clicks + 2, history.Count(h => h == SoundNames.Click));
        clicks += 2;
        for (int i = 0; i < training.Pages.Length; i++) rig.Host.Click(CentreOf(rig, "ButtonNext"));
        Assert.False(training.GameObject.ActiveSelf);
        Assert.Equal(clicks + training.Pages.Length, history.Count(h => h == SoundNames.Click));
        Assert.Equal(SoundNames.Success, history[^1]);
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void A_match_played_to_its_end_is_heard_in_its_kills_coins_captures_and_result()
    {
        var rig = Menu(new RunOptions { Autoplay = true });
        rig.Flow.StartScene(GameEntry.GameScene);
        Assert.True(rig.RunToResult(60 * 300));
        var heardNames = rig.Host.Engine.Audio.History.ToHashSet();
        Assert.Subset(heardNames, new HashSet<string> { SoundNames.Click, SoundNames.KillBall, SoundNames.Select, SoundNames.Coin });
        Assert.True(heardNames.Contains(SoundNames.WinLevel) || heardNames.Contains(SoundNames.Fail));
    }

    [Theory]
    // level, sandbox -> the boss sting at the start
    [InlineData(5, false, true)]
    [InlineData(10, false, true)]
    [InlineData(4, false, false)]
    [InlineData(6, false, false)]
    [InlineData(5, true, false)]
    public void A_boss_level_announces_itself_when_it_starts(int level, bool sandbox, bool sting)
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 2, player: 1, red: 1, more: p =>
        {
            (p.IsSoundsPlay, p.IsNewGame, p.LevelNumber) = (true, false, level);
            if (!sandbox) return;
            (p.IsExperimentalMode, p.ExperimentalWorldSize, p.ExperimentalTimeScale) = (true, 2, 1);
            (p.ExperimentalChanceSpawnPlayer, p.ExperimentalChanceSpawnRed) = (1, 1);
        });
        rig.Host.Step();
        Assert.Equal(sting, rig.Host.Engine.Audio.History.Contains(SoundNames.BossLevel));
    }

    [Theory]
    [InlineData(1000, SoundNames.Purchase)]
    [InlineData(0, SoundNames.Fail)]
    public void A_purchase_in_the_shop_is_heard_and_a_refused_one_fails(int coins, string heardLast)
    {
        var rig = new MatchRig(audio: backend) { Seed = p => (p.IsSoundsPlay, p.IsNewGame, p.CoinsPlayerNumber) = (true, false, coins) };
        rig.Load(0);
        rig.Host.Step();
        rig.Host.Click(CentreOf(rig, "ButtonShop"));
        rig.Host.Step();
        var buy = rig.Host.Engine.Objects.First(o => o.Name.StartsWith("ButtonBuy", StringComparison.Ordinal) && o.ActiveInHierarchy);
        var r = buy.GetComponent<Button>()!.ScreenRect;
        rig.Host.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Assert.Equal(heardLast, rig.Host.Engine.Audio.History[^1]);
    }

    [Theory]
    [InlineData(1, "ButtonPause")]
    [InlineData(1, "ButtonChat")]
    [InlineData(1, "ButtonTopPlayers")]
    [InlineData(0, "ButtonStartGame")]
    public void Every_control_clicks_once(int scene, string button)
    {
        var rig = Rig();
        if (scene == 1) rig.LoadMatch(worldSize: 2, player: 1, red: 1, more: p => (p.IsMusicsPlay, p.IsSoundsPlay) = (true, true));
        else rig.Load(0);
        rig.Host.Step();
        var history = rig.Host.Engine.Audio.History;
        int before = history.Count(h => h == SoundNames.Click);
        rig.Host.Click(CentreOf(rig, button));
        Assert.Equal(before + 1, history.Count(h => h == SoundNames.Click));
    }
}

/// <summary>Tests that register clips in the process-wide sound bank run one after another.</summary>
[CollectionDefinition("SoundBank", DisableParallelization = true)]
public sealed class SoundBankGroup;
