/*
 * Builds two short pieces by placing synthesised notes at hand-set times in seconds. Each method
 * creates its own Arrangement with a fixed seed, mixes sounds onto its dry and wet tracks, and
 * ends with OneShot, which gets the reverb, peak, length and fade. In both, the lead-in runs up to
 * a local hit time where the loud layers start together.
 */
namespace Zelq.Tools.Sound;

/// <summary>The short pieces that open the game and count down to a draw.</summary>
internal static class Stings
{
    public const int Rate = 22050;
    private const double Peak = 0.85;

    /// <summary>A bright fanfare: a quick run up into a full C major chord with a cymbal and ringing bells.</summary>
    public static Rendered Intro()
    {
        var a = new Arrangement(Rate, bpm: 120, beatsPerBar: 4, seed: 60);
        string[] run = ["G4", "C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++)
        {
            // The five notes start at 0, 0.065, 0.13, 0.195 and 0.26 s, so the last comes just
            // before the hit at 0.34 s.
            double at = i * 0.065;
            a.wet.Mix(at, Instruments.Mallet(Rate, Pitch.Hz(run[i]), 0.4, decay: 0.15), 0.45);
            a.wet.Mix(at, Instruments.Chime(Rate, Pitch.Hz(run[i]), 0.6, decay: 0.3), 0.2);
        }
        // The swell repeats the value of hit below as a literal, so change both together.
        a.dry.Mix(0, Instruments.Cymbal(Rate, a.noise, 0.1, swell: 0.34), 0.25);
        const double hit = 0.34;
        a.dry.Mix(hit, Instruments.Kick(Rate, a.noise, 1.0), 0.7);
        a.dry.Mix(hit, Instruments.Cymbal(Rate, a.noise, 2.2), 0.3);
        a.dry.Mix(hit, Instruments.Bass(Rate, Pitch.Hz("C2"), 1.6, release: 0.9), 0.5);
        foreach (var note in new[] { "C4", "E4", "G4", "C5", "E5" })
            a.wet.Mix(hit, Instruments.Saw(Rate, Pitch.Hz(note), 1.5, attack: 0.015, release: 1.0,
                cutoff: t => 1600 + 3600 * Math.Exp(-t / 0.3), voices: 3, detuneCents: 8, sustain: 0.65, decay: 0.5), 0.12);
        // Delays count from the hit: the first three bells climb almost at once at gain 0.25, and
        // the two late ones, at 1.24 s and 1.39 s, drop to 0.15.
        foreach (var (note, delay) in new[] { ("C6", 0.0), ("E6", 0.05), ("G6", 0.1), ("C7", 0.9), ("G6", 1.05) })
            a.wet.Mix(hit + delay, Instruments.Chime(Rate, Pitch.Hz(note), 1.6, decay: 0.7), delay < 0.5 ? 0.25 : 0.15);
        return a.OneShot(reverb: 0.9, peak: Peak, seconds: 3.6, fade: 1.2);
    }

    /// <summary>
    /// Three seconds of countdown: a clock ticking faster, three drum strokes climbing, a riser and a
    /// tense chord, then the hit on the draw itself.
    /// </summary>
    public static Rendered Outro()
    {
        var a = new Arrangement(Rate, bpm: 120, beatsPerBar: 4, seed: 61);
        // Ticks are evenly 0.25 s apart, the last at 2.75 s. Those at 0, 1 and 2 s are higher and
        // louder, and coincide with the drum strokes below.
        for (int i = 0; i < 12; i++)
            a.dry.Mix(i * 0.25, Instruments.Tick(Rate, a.noise, i % 4 == 0 ? 2400 : 1900), i % 4 == 0 ? 0.3 : 0.18);
        string[] strokes = ["A2", "C3", "E3"];
        // The index doubles as the start time in seconds, and the gain rises 0.5, 0.6, 0.7.
        for (int i = 0; i < strokes.Length; i++)
            a.dry.Mix(i, Instruments.Tom(Rate, a.noise, Pitch.Hz(strokes[i]), decay: 0.35), 0.5 + 0.1 * i);
        a.dry.Mix(0, Instruments.Riser(Rate, a.noise, 3.0), 0.3);
        foreach (var note in new[] { "E3", "G#3", "D4", "E4" })
            a.wet.Mix(0, Instruments.Saw(Rate, Pitch.Hz(note), 2.9, attack: 2.4, release: 0.15,
                cutoff: t => 500 + 1800 * t / 3, voices: 3, detuneCents: 12), 0.07);
        const double hit = 3.0;
        a.dry.Mix(hit, Instruments.Kick(Rate, a.noise, 1.0), 0.8);
        a.dry.Mix(hit, Instruments.Tom(Rate, a.noise, 55, decay: 0.6), 0.5);
        a.dry.Mix(hit, Instruments.Cymbal(Rate, a.noise, 1.8), 0.35);
        foreach (var note in new[] { "A2", "A3", "E4", "A4", "C5" })
            a.wet.Mix(hit, Instruments.Saw(Rate, Pitch.Hz(note), 0.5, attack: 0.01, release: 0.6,
                cutoff: t => 1200 + 3000 * Math.Exp(-t / 0.2), voices: 3, detuneCents: 8, sustain: 0.5), 0.1);
        // The hit falls at 3.0 s, so a length of 4.3 s leaves 1.3 s for it to ring; moving the hit
        // means changing this too.
        return a.OneShot(reverb: 0.8, peak: Peak, seconds: 4.3, fade: 0.9);
    }
}
