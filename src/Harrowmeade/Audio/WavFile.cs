/*
 * Builds the whole file in one byte array, a 44-byte header followed by the samples, and writes it
 * in a single call, replacing any file already at the path.
 */
using System.Buffers.Binary;

namespace Harrowmeade.Audio;

/// <summary>Writes 16-bit PCM WAV files, mono or stereo (left-right pairs), the form every audio tool opens.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int rate, int channels = 1)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        // Bytes per second: 44100 Hz gives 88200 in mono and 176400 in stereo.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2 * channels);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(2 * channels));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping comes before the cast, which could otherwise wrap loud samples to the
            // opposite sign: 1.5 becomes 32767.
            short v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + 2 * i)..], v);
        }
        File.WriteAllBytes(path, bytes);
    }
}
