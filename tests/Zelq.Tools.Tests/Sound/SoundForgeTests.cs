/*
 * Compares freshly rendered sounds with the shipped wave files and checks the pitch movement of
 * some effects. The file test renders everything into a temporary folder and compares it sample by
 * sample through Pcm. The pitch tests render in memory and ask DominantHz for the strongest
 * frequency in short windows, so they judge the resulting sound and not the synthesis settings.
 */
using Zelq.Game.Sound;
using Zelq.Tools.Sound;

namespace Zelq.Tools.Tests.Sound;

public class SoundForgeTests
{
    private static readonly SoundType[] Ids = Enum.GetValues<SoundType>().Where(s => s != SoundType.Invalid).ToArray();

    [Fact]
    public void The_generator_makes_the_shipped_files()
    {
        var folder = Directory.CreateTempSubdirectory("zelq-forge-").FullName;
        try
        {
            var log = new StringWriter();
            SoundForge.WriteAll(folder, log);
            foreach (var id in Ids)
            {
                var name = SoundsData.FileName(id);
                Assert.Contains(name, log.ToString());
                var made = Pcm(Path.Combine(folder, name));
                var shipped = Pcm(Path.Combine(SoundsData.DefaultFolder, name));
                Assert.Equal(shipped.Length, made.Length);
                // A last-bit difference in floating point may move a sample by one step; more means stale files.
                int worst = 0;
                // Subtracting two shorts gives an int, so even opposite extremes cannot overflow.
                for (int i = 0; i < made.Length; i++) worst = Math.Max(worst, Math.Abs(made[i] - shipped[i]));
                Assert.True(worst <= 2, $"{name} differs from a fresh render by {worst} steps; run make-sounds again");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<SoundType, bool> Glides => new()
    {
        { SoundType.PositiveClick, true },
        { SoundType.NegativeClick, false },
        { SoundType.SelectNumber, true },
        { SoundType.DeselectNumber, false },
        { SoundType.PopupPanel, true },
    };

    [Theory]
    [MemberData(nameof(Glides))]
    public void Paired_sounds_move_in_opposite_directions(SoundType sound, bool rises)
    {
        var r = SoundForge.Render(sound);
        double early = DominantHz(r, 0.002, 0.012);
        double late = DominantHz(r, 0.05, 0.015);
        // The factor of 1.1 is about 1.65 semitones: a sinking sound heard at 600 Hz early must be
        // below about 545 Hz in the later window.
        Assert.True(rises ? late > early * 1.1 : late < early / 1.1, $"{sound}: {early:0} Hz then {late:0} Hz");
    }

    [Fact]
    public void The_win_sound_climbs_a_major_arpeggio()
    {
        var r = SoundForge.Render(SoundType.WinSound);
        string[] notes = ["C5", "E5", "G5", "C6", "E6", "G6", "C7"];
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 75 ms apart, and the window covers 5 to 35 ms after each start, so it
            // ends before the next note. The 3% tolerance below is about half a semitone.
            double heard = DominantHz(r, i * 0.075 + 0.005, 0.03);
            double expected = Pitch.Hz(notes[i]);
            Assert.True(Math.Abs(heard / expected - 1) < 0.03, $"note {i}: {heard:0} Hz, expected {notes[i]} ({expected:0} Hz)");
        }
    }

    private static short[] Pcm(string path)
    {
        var info = WaveFileInfo.Read(path);
        var bytes = File.ReadAllBytes(path);
        // Takes the last dataBytes bytes, which finds the samples only while the data chunk ends
        // the file.
        var data = bytes.AsSpan(bytes.Length - (int)info.dataBytes);
        var samples = new short[data.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(data.Slice(2 * i, 2));
        return samples;
    }

    /// <summary>The strongest frequency in a window, found by scanning in steps of a tenth of a semitone.</summary>
    private static double DominantHz(Rendered r, double start, double seconds)
    {
        int from = (int)(start * r.rate), n = (int)(seconds * r.rate);
        double best = 0, bestPower = -1;
        // The factor gives 120 steps per octave, and the rate / 2.2 cap keeps the scan below half
        // the sample rate.
        for (double f = 150; f < Math.Min(6000, r.rate / 2.2); f *= Math.Pow(2, 1 / 120.0))
        {
            double w = 2 * Math.PI * f / r.rate, re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                // The Hann window fades both ends of the slice, so its cut edges spread less power
                // to other frequencies.
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
                re += r.samples[from + i] * hann * Math.Cos(w * i);
                im += r.samples[from + i] * hann * Math.Sin(w * i);
            }
            // Adding both squares makes the power independent of the tone's phase.
            double power = re * re + im * im;
            if (power > bestPower) (best, bestPower) = (f, power);
        }
        return best;
    }
}
