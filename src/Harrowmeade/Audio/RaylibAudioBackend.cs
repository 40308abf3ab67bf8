using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Audio;

/// <summary>
/// Plays the engine's sources through raylib. Every source gets its own voice (an alias of its clip's
/// sound), so two sources of one clip overlap. Looping sources are streamed from the clip's samples,
/// so a loop wraps sample-exact with no gap. Without a sound device, or for clips without samples,
/// sources only keep time as on the silent backend.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int StreamChunk = 4096;

    private readonly SilentAudioBackend silent = new();
    private readonly Dictionary<AudioClip, (Sound Sound, short[] Pcm)> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private readonly short[] chunk = new short[StreamChunk];

    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound Alias;
        public AudioStream Stream;
        public bool HasStream;
        public bool Streaming;
        public int Cursor;
    }

    public bool DeviceReady { get; }

    private RaylibAudioBackend(bool ready) => DeviceReady = ready;

    /// <summary>Opens the default sound device; without one the backend stays silent.</summary>
    public static RaylibAudioBackend Open()
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (ready) Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        else DebugLog.Write("No sound device; the game runs silent");
        return new RaylibAudioBackend(ready);
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (!DeviceReady || clip?.Samples is not { Length: > 0 })
        {
            silent.Play(source);
            return;
        }
        var v = VoiceFor(source, clip);
        if (source.Loop)
        {
            if (!v.HasStream)
            {
                v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
                v.HasStream = true;
            }
            Raylib.StopAudioStream(v.Stream);
            v.Cursor = 0;
            Raylib.SetAudioStreamVolume(v.Stream, source.Volume);
            Feed(v);
            Raylib.PlayAudioStream(v.Stream);
            v.Streaming = true;
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, source.Volume);
            Raylib.PlaySound(v.Alias);
        }
    }

    public void Stop(AudioSource source)
    {
        silent.Stop(source);
        if (!voices.TryGetValue(source, out var v)) return;
        Raylib.StopSound(v.Alias);
        if (v.HasStream) Raylib.StopAudioStream(v.Stream);
        v.Streaming = false;
    }

    public bool IsPlaying(AudioSource source)
    {
        if (silent.IsPlaying(source)) return true;
        if (!voices.TryGetValue(source, out var v)) return false;
        return v.Streaming || Raylib.IsSoundPlaying(v.Alias);
    }

    public void Update(float unscaledDeltaTime)
    {
        silent.Update(unscaledDeltaTime);
        gone.Clear();
        foreach (var (source, v) in voices)
        {
            if (source.IsRemoved) { gone.Add(source); continue; }
            if (v.Streaming) Feed(v);
        }
        foreach (var source in gone)
        {
            Release(voices[source]);
            voices.Remove(source);
        }
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (voices.TryGetValue(source, out var v))
        {
            if (ReferenceEquals(v.Clip, clip)) return v;
            Release(v);
            voices.Remove(source);
        }
        v = new Voice { Clip = clip, Alias = Raylib.LoadSoundAlias(SoundFor(clip)) };
        voices.Add(source, v);
        return v;
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var entry)) return entry.Sound;
        var pcm = ToPcm(clip.Samples!);
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clips.Add(clip, (sound, pcm));
        return sound;
    }

    /// <summary>Tops the stream up with the clip's next samples, wrapping at its end.</summary>
    private void Feed(Voice v)
    {
        var pcm = clips[v.Clip].Pcm;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            v.Cursor = CopyLooped(pcm, v.Cursor, chunk);
            fixed (short* p = chunk) Raylib.UpdateAudioStream(v.Stream, p, chunk.Length);
        }
    }

    /// <summary>Fills the chunk with the loop's samples from the cursor on, wrapping at its end; returns the next cursor.</summary>
    public static int CopyLooped(short[] loop, int cursor, Span<short> chunk)
    {
        int filled = 0;
        while (filled < chunk.Length)
        {
            int n = Math.Min(chunk.Length - filled, loop.Length - cursor);
            loop.AsSpan(cursor, n).CopyTo(chunk[filled..]);
            filled += n;
            cursor += n;
            if (cursor >= loop.Length) cursor = 0;
        }
        return cursor;
    }

    public static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    private static void Release(Voice v)
    {
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        if (v.HasStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
    }

    public void Dispose()
    {
        if (DeviceReady)
        {
            foreach (var v in voices.Values) Release(v);
            voices.Clear();
            foreach (var (sound, _) in clips.Values) Raylib.UnloadSound(sound);
            clips.Clear();
        }
        // The device was asked for even when none came up; closing it releases what the attempt set up.
        Raylib.CloseAudioDevice();
    }
}
