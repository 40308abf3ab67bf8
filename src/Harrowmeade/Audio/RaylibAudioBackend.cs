using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Harrowmeade.Platform;
using Raylib_cs;

namespace Harrowmeade.Audio;

/// <summary>
/// Plays the engine's sources through raylib: one audio stream whose device thread pulls the game's mixer, so every
/// voice, fade and loop is mixed sample-exact in our own code and the device keeps playing through a slow frame or a
/// scene load. Without a sound device the mixer is rendered frame by frame into nothing, so sources still keep time.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Frames the device asks for at a time: about 12 ms, short enough for effects to feel immediate.</summary>
    private const int DeviceChunk = 512;

    // The device's thread reaches the mixer through this field: the callback is a plain function with no state.
    private static AudioMixer? streamed;

    private readonly MixerAudioBackend mixing;
    private AudioStream stream;

    public bool DeviceReady { get; }

    public AudioMixer Mixer => mixing.Mixer;

    private RaylibAudioBackend(bool ready)
    {
        DeviceReady = ready;
        mixing = new MixerAudioBackend(new AudioMixer(SampleRate), renderOnUpdate: !ready, channels: 2);
    }

    /// <summary>Opens the default sound device; without one the backend stays silent.</summary>
    public static RaylibAudioBackend Open()
    {
        Hosting.RaylibLog.Install();
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) DebugLog.Write("No sound device; the game runs silent");
        var backend = new RaylibAudioBackend(ready);
        if (ready)
        {
            Raylib.SetAudioStreamBufferSizeDefault(DeviceChunk);
            backend.stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            Volatile.Write(ref streamed, backend.Mixer);
            Raylib.SetAudioStreamCallback(backend.stream, &Fill);
            Raylib.PlayAudioStream(backend.stream);
        }
        return backend;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        // Stereo: a frame is a left and a right sample.
        var span = new Span<float>(buffer, (int)frames * 2);
        // An exception must not cross into the device's thread: silence is the safe answer.
        try
        {
            if (Volatile.Read(ref streamed) is { } mixer) mixer.RenderStereo(span);
            else span.Clear();
        }
        catch (Exception)
        {
            span.Clear();
        }
    }

    public void Play(AudioSource source) => mixing.Play(source);
    public void Silence(AudioSource source) => mixing.Silence(source);
    public void Release(AudioSource source) => mixing.Release(source);
    public void SetGain(AudioSource source, float gain) => mixing.SetGain(source, gain);
    public bool IsPlaying(AudioSource source) => mixing.IsPlaying(source);
    public void SetBusGain(AudioBus bus, float gain) => mixing.SetBusGain(bus, gain);
    public void Update(float unscaledDeltaTime) => mixing.Update(unscaledDeltaTime);

    public void Dispose()
    {
        if (DeviceReady)
        {
            Raylib.StopAudioStream(stream);
            Volatile.Write(ref streamed, null);
            Raylib.UnloadAudioStream(stream);
        }
        // The device was asked for even when none came up; closing it releases what the attempt set up.
        Raylib.CloseAudioDevice();
    }
}
