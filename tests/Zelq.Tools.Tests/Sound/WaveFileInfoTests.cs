/*
 * Feeds WaveFileInfo.Read small files built in memory by WavWriter and then altered at fixed byte
 * offsets. The offsets rely on the writer's plain layout: a 12-byte RIFF header, a 24-byte format
 * chunk, then the data chunk.
 */
using System.Buffers.Binary;
using Zelq.Game.Sound;
using Zelq.Tools.Sound;

namespace Zelq.Tools.Tests.Sound;

public class WaveFileInfoTests
{
    private static byte[] Wav(int samples = 100, int rate = 22050)
    {
        var stream = new MemoryStream();
        WavWriter.Write(stream, new double[samples], rate);
        return stream.ToArray();
    }

    [Fact]
    public void Unknown_chunks_before_the_format_are_skipped_with_their_padding()
    {
        var plain = Wav(samples: 441);
        // An 8-byte chunk header, 5 content bytes and 1 padding byte; the size field says 5
        // because RIFF does not count the padding.
        var list = new byte[8 + 5 + 1];
        "LIST"u8.CopyTo(list);
        BinaryPrimitives.WriteInt32LittleEndian(list.AsSpan(4), 5);
        var file = plain[..12].Concat(list).Concat(plain[12..]).ToArray();

        var info = WaveFileInfo.Read(new MemoryStream(file));
        // 441 samples of 2 bytes make 882 bytes, and 441 / 22050 gives the 0.02 seconds.
        Assert.Equal((1, 22050, 16, 882L), (info.channels, info.sampleRate, info.bitsPerSample, info.dataBytes));
        Assert.Equal(0.02, info.duration, 6);
    }

    public static TheoryData<string> Broken => new() { "not riff", "cut in the header", "float samples", "short data", "data first" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Files_that_are_not_usable_pcm_are_refused(string fault)
    {
        var file = Wav();
        switch (fault)
        {
            case "not riff": "RIFX"u8.CopyTo(file); break;
            case "cut in the header": file = file[..30]; break;
            case "float samples": BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 3); break;
            case "short data": file = file[..100]; break;
            // Dropping bytes 12 to 35 removes the format chunk, so the data chunk comes with no
            // format before it.
            case "data first": file = file[..12].Concat(file[36..]).ToArray(); break;
        }
        Assert.Throws<InvalidDataException>(() => WaveFileInfo.Read(new MemoryStream(file)));
    }
}
