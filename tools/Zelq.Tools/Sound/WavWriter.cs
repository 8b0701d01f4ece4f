/*
 * Turns samples in the range -1 to 1 into a WAV file with a 44-byte header. The path overload
 * creates or replaces the file and hands it to the stream overload, which builds everything in
 * memory and writes it in one call, leaving the stream open.
 */
using System.Buffers.Binary;

namespace Zelq.Tools.Sound;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
internal static class WavWriter
{
    public static void Write(string path, double[] samples, int rate)
    {
        using var file = File.Create(path);
        Write(file, samples, rate);
    }

    public static void Write(Stream stream, double[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the first 8 bytes: 100 samples give 200 data bytes, 236 here and
        // 244 in total.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);   // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);          // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first makes louder samples clip instead of wrapping round in the cast to
            // short; 1.0 becomes 32767 and -1.0 becomes -32767.
            double x = Math.Clamp(samples[i], -1.0, 1.0) * 32767.0;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)Math.Round(x, MidpointRounding.AwayFromZero));
        }
        stream.Write(bytes);
    }
}
