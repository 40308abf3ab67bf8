using System.Globalization;
using Harrowmeade.Audio;
using Harrowmeade.Game;
using Harrowmeade.Platform;

namespace Harrowmeade.Bench;

/// <summary>
/// Writes every sound to WAV and a recording of a real session's stereo mix, and prints what each measures: the clips
/// (length, peak, loudness, DC), the worst case of the music with the two loudest effects, and the session with its
/// peak, the samples the mixer had to bend above its soft knee, the samples at full scale, and how often each effect
/// was asked for. The session is the menu with its music, the Play click, a level-1 match autoplayed to its end, and
/// the result; with --battle it is a big sandbox battle instead, the kills piling up as they do in the largest fights.
/// </summary>
public static class AudioBench
{
    /// <summary>The big battle: a 14 x 14 sandbox of five factions at three times the normal speed.</summary>
    public const int BattleWorldSize = 14;
    public const float BattleTimeScale = 3;

    public static int Run(string[] args)
    {
        string outDir = "audio-out";
        int seed = 1;
        double seconds = 240;
        bool battle = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--battle": battle = true; break;
                default:
                    Console.Error.WriteLine("usage: Harrowmeade.Bench audio [--out DIR] [--seed N] [--seconds S] [--battle]");
                    return 2;
            }
        }
        var inv = CultureInfo.InvariantCulture;
        Directory.CreateDirectory(outDir);
        SoundBank.Clear();
        SoundSynth.RegisterAll();
        var peaks = new Dictionary<string, float>();
        foreach (var row in SoundNames.Table)
        {
            var variants = SoundBank.Variants(row.Name);
            for (int v = 0; v < variants.Count; v++)
            {
                var clip = variants[v];
                var s = clip.Samples!;
                string name = row.VariantName(v);
                WavFile.Write(Path.Combine(outDir, name + ".wav"), s, clip.SampleRate);
                peaks[name] = SoundMeter.Peak(s);
                Console.Out.WriteLine(string.Create(inv,
                    $"clip={name} seconds={clip.Duration:0.000} peak={peaks[name]:0.000} loudness_db={SoundMeter.Loudness(s, clip.SampleRate):0.0} dc={SoundMeter.Mean(s):0.00000}"));
            }
        }
        var loudest = peaks.Where(p => p.Key != SoundNames.MenuMusic).Select(p => p.Value).OrderDescending().Take(2).Sum();
        Console.Out.WriteLine(string.Create(inv, $"worst_mix_peak={peaks[SoundNames.MenuMusic] + loudest:0.000} (music + the two loudest effects, peaks added)"));

        var (mix, requests) = RecordSession(seed, seconds, battle);
        string matchPath = Path.Combine(outDir, battle ? "battle.wav" : "session.wav");
        WavFile.Write(matchPath, mix, SoundSynth.Rate, channels: 2);
        int clipped = mix.Count(v => MathF.Abs(v) >= 1f);
        int bent = mix.Count(v => MathF.Abs(v) > AudioMixer.SoftKnee);
        var mid = new float[mix.Length / 2];
        for (int i = 0; i < mid.Length; i++) mid[i] = (mix[2 * i] + mix[2 * i + 1]) / 2;
        Console.Out.WriteLine(string.Create(inv,
            $"session_seconds={mid.Length / (double)SoundSynth.Rate:0.0} peak={SoundMeter.Peak(mix):0.000} bent_samples={bent} clipped_samples={clipped} loudness_db={SoundMeter.Loudness(mid, SoundSynth.Rate):0.0} file={matchPath}"));
        Console.Out.WriteLine("requests " + string.Join(' ', requests.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => r.Key + "=" + r.Value.ToString(inv))));
        return clipped == 0 ? 0 : 1;
    }

    /// <summary>
    /// The menu for three seconds, Play, the match autoplayed to its result (or for <paramref name="seconds"/> of real
    /// time), and three seconds of the result; the mix in left-right pairs.
    /// </summary>
    private static (float[] Mix, Dictionary<string, int> Requests) RecordSession(int seed, double seconds, bool battle)
    {
        DebugLog.EchoToConsole = false;
        var recorded = new List<float>();
        var backend = new MixerAudioBackend(new AudioMixer(SoundSynth.Rate), renderOnUpdate: true, channels: 2);
        backend.Sink = block => { foreach (var v in block) recorded.Add(v); };
        var device = new DeviceInfo
        {
            NetworkReachableOverride = false,
            SystemLanguage = "English",
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "harrowmeade-audio-" + Guid.NewGuid().ToString("N")),
        };
        var host = new HeadlessHost(GameEntry.CreateScenes(new RunOptions { Autoplay = true }), device, seed, backend);
        host.Load(GameEntry.MenuScene);
        host.RunFrames(180);
        if (battle && SaveInfo.instance is { } profile)
        {
            profile.IsExperimentalMode = true;
            profile.ExperimentalWorldSize = BattleWorldSize;
            profile.ExperimentalTimeScale = BattleTimeScale;
            profile.ExperimentalChanceSpawnPlayer = 3;
            profile.ExperimentalChanceSpawnRed = 3;
            profile.ExperimentalChanceSpawnGreen = 3;
            profile.ExperimentalChanceSpawnBlue = 3;
            profile.ExperimentalChanceSpawnOrange = 3;
            profile.ExperimentalChanceSpawnYellow = 3;
            profile.ExperimentalChanceSpawnWhite = 1;
            profile.SaveAllDatas();
        }
        GameEntry.StartMatch();
        long cap = (long)(seconds * 60);
        host.RunUntil(GameEntry.RunFinished, cap);
        host.RunFrames(180);
        var requests = new Dictionary<string, int>(host.Engine.Audio.Requests);
        host.Quit();
        host.Engine.Dispose();
        try { Directory.Delete(device.PersistentDataPath, recursive: true); } catch (IOException) { }
        return (recorded.ToArray(), requests);
    }
}
