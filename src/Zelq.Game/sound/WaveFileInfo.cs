/*
 * Reads the format and length of a WAV file from its chunk headers, without loading the samples.
 * The path overload opens the file and passes it to the stream overload, which checks the 12-byte
 * head and then takes the chunks in turn. The format chunk fills a few locals, unknown chunks are
 * skipped, and the data chunk ends the walk with a record made from those locals and its size. The
 * stream then stands on the first sample byte.
 */
using System.Buffers.Binary;

namespace Zelq.Game.Sound;

/// <summary>The format and length of a PCM WAV file, read from its header.</summary>
public sealed record WaveFileInfo(int channels, int sampleRate, int bitsPerSample, long dataBytes)
{
    private const ushort PcmFormat = 1;
    private const ushort ExtensibleFormat = 0xFFFE;

    public int blockAlign => channels * bitsPerSample / 8;
    /// <summary>
    /// The division drops a partial frame at the end: 2 channels of 16 bits give a blockAlign of 4,
    /// so 10 bytes make 2 frames. A blockAlign of 0 would throw here; Read refuses formats that
    /// lead to it.
    /// </summary>
    public long sampleFrames => dataBytes / blockAlign;
    /// <summary>Length in seconds.</summary>
    public double duration => (double)sampleFrames / sampleRate;

    public static WaveFileInfo Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream);
    }

    /// <summary>
    /// Walks the RIFF chunks up to the sample data. Anything that is not integer PCM, or a header that
    /// ends early, is refused with <see cref="InvalidDataException"/>.
    /// </summary>
    public static WaveFileInfo Read(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        ReadExactly(stream, head, "RIFF header");
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF/WAVE file.");

        int channels = 0, sampleRate = 0, bits = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        // Only a data chunk returns; without one, a later header read meets the end of the stream
        // and throws.
        while (true)
        {
            ReadExactly(stream, chunk, "chunk header");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // The fields read below reach up to byte 15, hence at least 16; the upper bound
                // keeps a corrupt size from causing a huge allocation.
                if (size is < 16 or > 1024) throw new InvalidDataException($"A format chunk of {size} bytes is not usable.");
                var fmt = new byte[size];
                ReadExactly(stream, fmt, "format chunk");
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                // Read as signed, so a rate above 2147483647 turns negative and fails the check
                // below.
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                if (tag != PcmFormat && tag != ExtensibleFormat)
                    throw new InvalidDataException($"Format {tag} is not PCM.");
                if (channels < 1 || sampleRate < 1 || bits is not (8 or 16 or 24 or 32))
                    throw new InvalidDataException($"Unusable format: {channels} channels, {sampleRate} Hz, {bits} bits.");
                haveFormat = true;
                if ((size & 1) != 0) Skip(stream, 1);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("The sample data come before the format.");
                var info = new WaveFileInfo(channels, sampleRate, bits, size);
                if (stream.CanSeek && stream.Length - stream.Position < size)
                    throw new InvalidDataException("The sample data are shorter than the header says.");
                return info;
            }
            else
            {
                // Chunks are padded to an even length.
                Skip(stream, size + (size & 1));
            }
        }
    }

    private static void ReadExactly(Stream stream, Span<byte> buffer, string what)
    {
        try { stream.ReadExactly(buffer); }
        catch (EndOfStreamException) { throw new InvalidDataException($"The file ends inside its {what}."); }
    }

    private static void Skip(Stream stream, long count)
    {
        if (stream.CanSeek)
        {
            // A seek past the end commonly raises no error, so the length is compared first.
            if (stream.Length - stream.Position < count) throw new InvalidDataException("The file ends inside a chunk.");
            stream.Seek(count, SeekOrigin.Current);
            return;
        }
        var scratch = new byte[4096];
        while (count > 0)
        {
            // A read may return fewer bytes than asked for, so only n is taken off. The minimum
            // stops at the chunk's end: 5000 bytes go as 4096 and 904 when the reads are full.
            int n = stream.Read(scratch, 0, (int)Math.Min(count, scratch.Length));
            if (n == 0) throw new InvalidDataException("The file ends inside a chunk.");
            count -= n;
        }
    }
}
