using System.Diagnostics;
using System.Globalization;
using Zelq.Game.Sound;

namespace Zelq.Tools.Sound;

/// <summary>
/// Makes every sound of the game from scratch. The synthesizer is deterministic: the same code gives
/// the same files, so the shipped sounds can be rebuilt at any time and reviewed as code.
/// </summary>
public static class SoundForge
{
    /// <summary>What renders each sound; every id but <see cref="SoundType.Invalid"/> has one.</summary>
    internal static readonly IReadOnlyDictionary<SoundType, Func<Rendered>> Makers = new Dictionary<SoundType, Func<Rendered>>
    {
        [SoundType.NeutralClick] = EffectSounds.NeutralClick,
        [SoundType.PositiveClick] = EffectSounds.PositiveClick,
        [SoundType.NegativeClick] = EffectSounds.NegativeClick,
        [SoundType.CloseClick] = EffectSounds.CloseClick,
        [SoundType.DoubleClick] = EffectSounds.DoubleClick,
        [SoundType.TransitionClick] = EffectSounds.TransitionClick,
        [SoundType.BuyTicket] = EffectSounds.BuyTicket,
        [SoundType.SelectNumber] = EffectSounds.SelectNumber,
        [SoundType.DeselectNumber] = EffectSounds.DeselectNumber,
        [SoundType.PopupPanel] = EffectSounds.PopupPanel,
        [SoundType.TicketNavigation] = EffectSounds.TicketNavigation,
        [SoundType.WinSound] = EffectSounds.WinSound,
        [SoundType.ExtractionLoop] = MusicTunes.ExtractionLoop,
        [SoundType.ExtractionAnimation] = MusicTunes.ExtractionAnimation,
        [SoundType.GameplayLoop] = MusicTunes.GameplayLoop,
        [SoundType.Intro] = Stings.Intro,
        [SoundType.Outro] = Stings.Outro,
    };

    internal static Rendered Render(SoundType sound) =>
        Makers.TryGetValue(sound, out var make) ? make() : throw new ArgumentException($"No sound is made for {sound}.", nameof(sound));

    /// <summary>
    /// Writes one 16-bit mono WAV file per sound into <paramref name="directory"/> (created if needed),
    /// named as <see cref="SoundsData.FileName"/> says, and reports each file on <paramref name="log"/>.
    /// </summary>
    public static void WriteAll(string directory, TextWriter log)
    {
        Directory.CreateDirectory(directory);
        long total = 0;
        var clock = Stopwatch.StartNew();
        foreach (var (sound, make) in Makers)
        {
            var rendered = make();
            var path = Path.Combine(directory, SoundsData.FileName(sound));
            WavWriter.Write(path, rendered.samples, rendered.rate);
            long bytes = new FileInfo(path).Length;
            total += bytes;
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(path),-26} {rendered.seconds,7:0.000} s  {rendered.rate} Hz  {bytes / 1024.0,8:0.0} KiB{(rendered.loop ? "  loop" : "")}"));
        }
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Makers.Count} sounds, {total / (1024.0 * 1024.0):0.00} MiB, in {clock.Elapsed.TotalSeconds:0.0} s"));
    }
}
