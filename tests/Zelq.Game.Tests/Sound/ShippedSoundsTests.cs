/*
 * Checks the sound files and the default configuration the game ships with: format and duration of
 * each file, a clip for each sound, volumes in range and a smooth seam in the looping tunes. The
 * two theories read the files straight from the default folder, while the configuration test
 * starts a SoundGame without data and inspects what its manager loaded.
 */
using Zelq.Game.Sound;

namespace Zelq.Game.Tests.Sound;

public class ShippedSoundsTests
{
    private static readonly SoundType[] Ids = Enum.GetValues<SoundType>().Where(s => s != SoundType.Invalid).ToArray();

    public static TheoryData<SoundType> AllSounds => new(Ids);

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_ships_as_a_mono_pcm_file_of_a_fitting_length(SoundType sound)
    {
        var info = WaveFileInfo.Read(Path.Combine(SoundsData.DefaultFolder, SoundsData.FileName(sound)));
        Assert.Equal((1, 16), (info.channels, info.bitsPerSample));
        Assert.Contains(info.sampleRate, new[] { 22050, 44100 });
        var (shortest, longest) = sound switch
        {
            SoundType.BuyTicket or SoundType.WinSound or SoundType.PopupPanel => (0.2, 3.0),
            SoundType.Intro or SoundType.Outro => (2.0, 5.0),
            SoundType.GameplayLoop or SoundType.ExtractionLoop or SoundType.ExtractionAnimation => (10.0, 60.0),
            _ => (0.04, 0.4),
        };
        Assert.InRange(info.duration, shortest, longest);
    }

    [Fact]
    public void The_shipped_set_configures_every_sound()
    {
        using var g = new SoundGame();
        // Enum.GetValues sorts by value, so the keys are sorted as well; a missing or an extra
        // sound fails the comparison.
        Assert.Equal(Ids, g.Sound.sounds.Keys.Order());
        Assert.All(g.Sound.soundVolumes.Values, v => Assert.InRange(v, 0.1f, 1f));
    }

    [Theory]
    [InlineData(SoundType.GameplayLoop)]
    [InlineData(SoundType.ExtractionLoop)]
    [InlineData(SoundType.ExtractionAnimation)]
    public void Loops_join_their_end_to_their_start_without_a_jump(SoundType loop)
    {
        var x = Pcm(Path.Combine(SoundsData.DefaultFolder, SoundsData.FileName(loop))).Select(v => v / 32768.0).ToArray();
        double typical = 0;
        for (int i = 1; i < x.Length; i++) typical += Math.Abs(x[i] - x[i - 1]);
        typical /= x.Length - 1;
        // A loop plays its last sample and then its first, so that step is held against the mean
        // step between neighbours: with a mean of 0.01, a jump of 0.04 or more fails.
        Assert.True(Math.Abs(x[0] - x[^1]) < 4 * typical, $"the seam jumps {Math.Abs(x[0] - x[^1]):0.0000}, typical step {typical:0.0000}");
        Assert.True(x.Max(Math.Abs) < 0.95);
    }

    private static short[] Pcm(string path)
    {
        var info = WaveFileInfo.Read(path);
        var bytes = File.ReadAllBytes(path);
        // Counts the sample bytes back from the end of the file, which relies on the data being
        // the last thing in it.
        var data = bytes.AsSpan(bytes.Length - (int)info.dataBytes);
        var samples = new short[data.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(data.Slice(2 * i, 2));
        return samples;
    }
}
