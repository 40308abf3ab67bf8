using System.Globalization;
using Harrowmeade.Audio;
using Harrowmeade.Game;
using Harrowmeade.Platform;

namespace Harrowmeade.Bench;

/// <summary>
/// Writes every sound to WAV and a recording of a real session's mix, and prints what each measures: the clips
/// (length, peak, loudness, DC), the worst case of the music with the two loudest effects, and the session — the menu
/// with its music, the Play click, a level-1 match autoplayed to its end, and the result's fanfare — with its peak,
/// the samples the mixer had to bend above its soft knee, the samples at full scale, and how often each effect was
/// asked for.
/// </summary>
public static class AudioBench
{
    public static int Run(string[] args)
    {
        string outDir = "audio-out";
        int seed = 1;
        double seconds = 240;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Harrowmeade.Bench audio [--out DIR] [--seed N] [--seconds S]");
                    return 2;
            }
        }
        var inv = CultureInfo.InvariantCulture;
        Directory.CreateDirectory(outDir);
        SoundBank.Clear();
        SoundSynth.RegisterAll();
        var peaks = new Dictionary<string, float>();
        foreach (var name in SoundNames.All)
        {
            var clip = SoundBank.Get(name);
            var s = clip.Samples!;
            WavFile.Write(Path.Combine(outDir, name + ".wav"), s, clip.SampleRate);
            peaks[name] = SoundMeter.Peak(s);
            Console.Out.WriteLine(string.Create(inv,
                $"clip={name} seconds={clip.Duration:0.000} peak={peaks[name]:0.000} loudness_db={SoundMeter.Loudness(s, clip.SampleRate):0.0} dc={SoundMeter.Mean(s):0.00000}"));
        }
        var loudest = SoundNames.All.Where(n => n != SoundNames.MenuMusic).Select(n => peaks[n]).OrderDescending().Take(2).Sum();
        Console.Out.WriteLine(string.Create(inv, $"worst_mix_peak={peaks[SoundNames.MenuMusic] + loudest:0.000} (music + the two loudest effects, peaks added)"));

        var (mix, requests) = RecordSession(seed, seconds);
        string matchPath = Path.Combine(outDir, "session.wav");
        WavFile.Write(matchPath, mix, SoundSynth.Rate);
        int clipped = mix.Count(v => MathF.Abs(v) >= 1f);
        int bent = mix.Count(v => MathF.Abs(v) > AudioMixer.SoftKnee);
        Console.Out.WriteLine(string.Create(inv,
            $"session_seconds={mix.Length / (double)SoundSynth.Rate:0.0} peak={SoundMeter.Peak(mix):0.000} bent_samples={bent} clipped_samples={clipped} loudness_db={SoundMeter.Loudness(mix, SoundSynth.Rate):0.0} file={matchPath}"));
        Console.Out.WriteLine("requests " + string.Join(' ', requests.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => r.Key + "=" + r.Value.ToString(inv))));
        return clipped == 0 ? 0 : 1;
    }

    /// <summary>The menu for three seconds, Play, a level-1 match autoplayed to its result, and three seconds of the result.</summary>
    private static (float[] Mix, Dictionary<string, int> Requests) RecordSession(int seed, double seconds)
    {
        DebugLog.EchoToConsole = false;
        var recorded = new List<float>();
        var backend = new MixerAudioBackend(new AudioMixer(SoundSynth.Rate), renderOnUpdate: true);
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
        GameEntry.StartMatch();
        long cap = (long)(seconds * 60);
        host.RunUntil(GameEntry.RunFinished, cap);
        host.RunFrames(180);
        var requests = host.Engine.Audio.History.GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        host.Quit();
        host.Engine.Dispose();
        try { Directory.Delete(device.PersistentDataPath, recursive: true); } catch (IOException) { }
        return (recorded.ToArray(), requests);
    }
}
