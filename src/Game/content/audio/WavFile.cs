/*
 * Builds the whole WAV image in one array, a 44-byte header followed by the samples, and writes it
 * to disk in a single call that replaces any existing file.
 */
using System.Buffers.Binary;

namespace Vexaldin.Game.Content;

/// <summary>Writes 16-bit PCM WAV files (mono or interleaved stereo) from float samples, for review in other tools.</summary>
internal static class WavFile
{
    /// <summary>
    /// The caller interleaves stereo samples itself: samples counts single values, not frames.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int rate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + data);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast makes 1.2 come out as 32767.
            var v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + 2 * i)..], v);
        }
        File.WriteAllBytes(path, bytes);
    }
}
