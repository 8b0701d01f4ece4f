/*
 * Composes three pieces of music as note lists in code and renders each to a finished loop. Each
 * public method creates its own Arrangement with a fixed tempo and seed, walks a chord progression
 * bar by bar, places instrument buffers by bar and beat through Dry or Wet, and ends with Loop,
 * which gives the Rendered result. TensePulse and DarkPad are layers shared by the two tense
 * pieces, while Melody serves only the gameplay loop. Instruments take seconds, so lengths in
 * beats go through Beats first and change with the tempo.
 */
namespace Zelq.Tools.Sound;

/// <summary>The music loops.</summary>
internal static class MusicTunes
{
    /// <summary>
    /// The rate bounds the brightness of the voices: Chime drops partials above 0.45 of it, about
    /// 9,922 Hz. For a D6 melody note, doubled to 2,349 Hz, the 2.76 partial (6,484 Hz) sounds but
    /// the 5.40 one (12,686 Hz) does not.
    /// </summary>
    public const int Rate = 22050;
    private const double Peak = 0.89;

    private static double Hz(int midi) => Pitch.Hz(midi);

    /// <summary>Melody notes as (bar, beat, length in beats, note).</summary>
    private static void Melody(Arrangement a, (int bar, double beat, double beats, string note)[] notes, double gain)
    {
        foreach (var (bar, beat, beats, note) in notes)
        {
            double hz = Pitch.Hz(note);
            // The extra 0.3 s lets a note ring into the next one. At 120 beats a minute a
            // half-beat note lasts 0.25 + 0.3 = 0.55 s.
            double length = Math.Max(0.25, a.Beats(beats) + 0.3);
            // Longer notes also ring more slowly: half a beat at 120 gives a decay of 0.24 s, two
            // beats give 0.5 s, and the cap of 0.6 is reached at about 1.29 s.
            a.Wet(bar, beat, Instruments.Mallet(a.rate, hz, length, decay: Math.Min(0.6, 0.15 + a.Beats(beats) * 0.35)), gain);
            // A faint chime an octave higher doubles each note to add sparkle to the mallet.
            a.Wet(bar, beat, Instruments.Chime(a.rate, hz * 2, length, decay: 0.4), gain * 0.18);
        }
    }

    /// <summary>
    /// The game's own music: a bright, unhurried loop in C major at 120 beats a minute. Soft drums, a
    /// bouncing bass, off-beat plucked chords under a pad, and a mallet tune that leaves room to breathe.
    /// </summary>
    public static Rendered GameplayLoop()
    {
        var a = new Arrangement(Rate, bpm: 120, beatsPerBar: 4, seed: 52);
        // One chord per bar, so the array also sets the loop length: 16 bars of 2 s, or 32 s. The
        // melody below has fixed bar numbers 0 to 15, so change both together.
        string[] progression = ["C", "G", "Am", "F", "C", "G", "F", "G", "Am", "Em", "F", "C", "Dm", "G", "C", "G"];
        for (int bar = 0; bar < progression.Length; bar++)
        {
            var chord = Chord.Of(progression[bar]);

            a.Dry(bar, 0, Instruments.Kick(Rate, a.noise, 0.8), 0.75);
            a.Dry(bar, 2, Instruments.Kick(Rate, a.noise, 0.8), 0.7);
            // An extra kick in bars 3, 7, 11 and 15 marks the end of each four-bar phrase.
            if (bar % 4 == 3) a.Dry(bar, 2.5, Instruments.Kick(Rate, a.noise, 0.7), 0.45);
            a.Dry(bar, 1, Instruments.Clap(Rate, a.noise), 0.3);
            a.Dry(bar, 3, Instruments.Clap(Rate, a.noise), 0.3);
            // Eighth notes, with the off-beats (odd e) louder and longer than the beats.
            for (int e = 0; e < 8; e++)
                a.Dry(bar, e * 0.5, Instruments.Hat(Rate, a.noise, e % 2 == 1 ? 0.035 : 0.02), e % 2 == 1 ? 0.14 : 0.07);
            // Sixteenth-note shakers join only in the second half, so the loop grows without a
            // change of tempo.
            if (bar >= 8)
                for (int s = 0; s < 16; s++)
                    a.Dry(bar, s * 0.25, Instruments.Shaker(Rate, a.noise), s % 2 == 1 ? 0.06 : 0.035);
            // Two snares of rising level lead from the last bar back into the first.
            if (bar == progression.Length - 1)
            {
                a.Dry(bar, 3, Instruments.Snare(Rate, a.noise), 0.18);
                a.Dry(bar, 3.5, Instruments.Snare(Rate, a.noise), 0.25);
            }

            (double beat, int note, double beats)[] bass =
            [
                (0, chord.root, 0.9), (1, chord.root, 0.4), (1.5, chord.root + 12, 0.4),
                (2, chord.fifth, 0.9), (3, chord.root, 0.4), (3.5, chord.root + 12, 0.4),
            ];
            // The 0.08 s release comes on top of the held time: 0.9 beats is 0.45 s held and 0.53
            // s in all, so it fades just under the note that starts at 0.5 s.
            foreach (var (beat, note, beats) in bass)
                a.Dry(bar, beat, Instruments.Bass(Rate, Hz(note), a.Beats(beats)), 0.34);

            // Chords fall halfway between beats. Each further chord note enters 0.012 beats later,
            // 6 ms at this tempo, which sounds like a strum rather than one block.
            for (int off = 0; off < 4; off++)
                for (int v = 0; v < chord.voicing.Length; v++)
                    a.Wet(bar, off + 0.5 + v * 0.012, Instruments.Pluck(Rate, Hz(chord.voicing[v]), 0.5, decay: 0.16), 0.14);

            // 3.7 beats held plus the release is 2.35 s against a 2 s bar, so each pad chord fades
            // out under the next.
            foreach (int note in chord.voicing)
                a.Wet(bar, 0, Instruments.Saw(Rate, Hz(note), a.Beats(3.7), attack: 0.3, release: 0.5,
                    cutoff: _ => 1500, voices: 3, detuneCents: 10), 0.07);
        }

        Melody(a,
        [
            (0, 0, 1, "E5"), (0, 1, 0.5, "G5"), (0, 1.5, 0.5, "A5"), (0, 2, 1.5, "G5"),
            (1, 0, 1, "D5"), (1, 1, 0.5, "E5"), (1, 1.5, 0.5, "D5"), (1, 2, 1.5, "B4"),
            (2, 0, 1, "C5"), (2, 1, 0.5, "E5"), (2, 1.5, 0.5, "A5"), (2, 2, 1, "G5"), (2, 3, 1, "E5"),
            (3, 0, 1.5, "F5"), (3, 1.5, 0.5, "E5"), (3, 2, 2, "C5"),
            (4, 0, 0.5, "E5"), (4, 0.5, 0.5, "G5"), (4, 1, 1, "C6"), (4, 2, 0.5, "B5"), (4, 2.5, 0.5, "A5"), (4, 3, 1, "G5"),
            (5, 0, 1.5, "G5"), (5, 1.5, 0.5, "D5"), (5, 2, 0.5, "G5"), (5, 2.5, 0.5, "A5"), (5, 3, 1, "B5"),
            (6, 0, 1, "A5"), (6, 1, 0.5, "G5"), (6, 1.5, 0.5, "F5"), (6, 2, 1, "E5"), (6, 3, 1, "C5"),
            (7, 0, 2, "D5"),
            (8, 0, 1.5, "A5"), (8, 1.5, 0.5, "G5"), (8, 2, 1, "E5"), (8, 3, 1, "C5"),
            (9, 0, 1.5, "B4"), (9, 1.5, 0.5, "E5"), (9, 2, 2, "G5"),
            (10, 0, 1, "A5"), (10, 1, 1, "C6"), (10, 2, 0.5, "A5"), (10, 2.5, 0.5, "G5"), (10, 3, 1, "F5"),
            (11, 0, 2, "E5"), (11, 2, 1, "G5"), (11, 3, 1, "E5"),
            (12, 0, 1, "F5"), (12, 1, 1, "A5"), (12, 2, 1, "D6"), (12, 3, 0.5, "C6"), (12, 3.5, 0.5, "A5"),
            (13, 0, 1.5, "B5"), (13, 1.5, 0.5, "A5"), (13, 2, 1, "G5"), (13, 3, 1, "D5"),
            (14, 0, 0.5, "E5"), (14, 0.5, 0.5, "G5"), (14, 1, 2, "C6"),
            (15, 0, 0.5, "B5"), (15, 0.5, 0.5, "A5"), (15, 1, 1, "G5"), (15, 2, 0.5, "F5"), (15, 2.5, 0.5, "E5"), (15, 3, 1, "D5"),
        ], 0.3);

        return a.Loop(progression.Length, reverb: 0.9, peak: Peak);
    }

    /// <summary>
    /// A tense loop in A minor: a pulsing bass in sixteenths, a clock ticking, low drums and a dark pad
    /// that keeps falling back onto the dominant.
    /// </summary>
    public static Rendered ExtractionLoop()
    {
        var a = new Arrangement(Rate, bpm: 120, beatsPerBar: 4, seed: 50);
        string[] progression = ["Am", "Am", "F", "E", "Am", "Am", "Dm", "E"];
        for (int bar = 0; bar < progression.Length; bar++)
        {
            var chord = Chord.Of(progression[bar]);
            TensePulse(a, bar, chord, sixteenths: true);
            a.Dry(bar, 0, Instruments.Kick(Rate, a.noise, 0.9), 0.7);
            a.Dry(bar, 0.75, Instruments.Kick(Rate, a.noise, 0.7), 0.4);
            a.Dry(bar, 2, Instruments.Tom(Rate, a.noise, 98), 0.35);
            a.Dry(bar, 2.5, Instruments.Tom(Rate, a.noise, 82), 0.3);
            a.Dry(bar, 3, Instruments.Snare(Rate, a.noise), 0.22);
            DarkPad(a, bar, chord, 4, 0.07);
            // The chord is matched by its exact name, so renaming E in the progression silently
            // drops this layer. The high E swells for 1.2 s while the filter opens from 900 to
            // 2,300 Hz over 1.5 s, passing 1,600 Hz at 0.75 s.
            if (progression[bar] == "E")
                a.Wet(bar, 0, Instruments.Saw(Rate, Pitch.Hz("E5"), a.Beats(3.5), attack: 1.2, release: 0.6,
                    cutoff: t => 900 + 1400 * Math.Min(1, t / 1.5), voices: 2, detuneCents: 14), 0.06);
        }
        return a.Loop(progression.Length, reverb: 0.8, peak: Peak);
    }

    // The nervous engine of the tense pieces: bass in eighths or sixteenths and a ticking clock.
    private static void TensePulse(Arrangement a, int bar, Chord chord, bool sixteenths, double gain = 1)
    {
        int steps = sixteenths ? 16 : 8;
        // Step length in beats for a four-beat bar: 0.25 for sixteenths, 0.5 for eighths.
        double step = 4.0 / steps;
        for (int s = 0; s < steps; s++)
        {
            // The octave jump falls on every fourth step from step 2: halfway through each beat in
            // sixteenths, but on beats 1 and 3 in eighths.
            int note = s % 4 == 2 ? chord.root + 12 : chord.root;
            // steps / 4 is the number of steps in a beat, so the full accent lands on the beat in
            // both modes.
            double accent = s % (steps / 4) == 0 ? 1.0 : 0.7;
            a.Dry(bar, s * step, Instruments.Bass(Rate, Hz(note), a.Beats(step * 0.6), release: 0.04), 0.36 * accent * gain);
        }
        // The clock stays in eighths whichever speed the bass runs at.
        for (int e = 0; e < 8; e++)
            a.Dry(bar, e * 0.5, Instruments.Tick(Rate, a.noise, e % 2 == 0 ? 2400 : 1900), (e % 2 == 0 ? 0.2 : 0.12) * gain);
    }

    private static void DarkPad(Arrangement a, int bar, Chord chord, double beats, double gain)
    {
        // The chord is dropped an octave and filtered at 750 Hz to stay dark. The hold ends 0.3
        // beats before the given length, but the 0.6 s release carries on into the next bar.
        foreach (int note in chord.voicing)
            a.Wet(bar, 0, Instruments.Saw(Rate, Hz(note - 12), a.Beats(beats - 0.3), attack: 0.4, release: 0.6,
                cutoff: _ => 750, voices: 3, detuneCents: 12), gain);
    }

    /// <summary>
    /// The music under the draw, 45 seconds at 160 beats a minute: suspense, a driving middle, a build
    /// with a drum roll and a riser that lands on the reveal at 33 seconds, then a bright major groove
    /// for the numbers and an ending that settles back into the opening.
    /// </summary>
    public static Rendered ExtractionAnimation()
    {
        var a = new Arrangement(Rate, bpm: 160, beatsPerBar: 4, seed: 51);
        // The sections take 8, 8, 6 and 8 bars and start at bars 0, 8, 16 and 22. Those starts,
        // the riser and cymbal times and the final 30 are written out as numbers, so changing an
        // array's length means changing them too.
        string[] suspense = ["Am", "Am", "F", "E", "Am", "Am", "Dm", "E"];
        string[] drive = ["Am", "F", "Dm", "E", "Am", "F", "Dm", "E"];
        string[] build = ["Am", "F", "G", "E", "E", "E"];
        string[] reveal = ["C", "G", "Am", "F", "C", "G", "F", "C"];

        for (int i = 0; i < suspense.Length; i++)
        {
            int bar = i;
            var chord = Chord.Of(suspense[i]);
            a.Dry(bar, 0, Instruments.Kick(Rate, a.noise, 0.7), 0.55);
            a.Dry(bar, 0.6, Instruments.Kick(Rate, a.noise, 0.6), 0.35);
            for (int b = 0; b < 4; b++) a.Dry(bar, b, Instruments.Tick(Rate, a.noise, b == 0 ? 2400 : 1900), 0.16);
            // With a decay of 0.5 the tom's buffer is 2.5 s long, so it rings on past its 1.5 s
            // bar.
            if (i % 2 == 1) a.Dry(bar, 2, Instruments.Tom(Rate, a.noise, 73, decay: 0.5), 0.3);
            DarkPad(a, bar, chord, 4, 0.075);
        }
        for (int i = 0; i < drive.Length; i++)
        {
            int bar = 8 + i;
            var chord = Chord.Of(drive[i]);
            TensePulse(a, bar, chord, sixteenths: false);
            a.Dry(bar, 0, Instruments.Kick(Rate, a.noise, 0.9), 0.7);
            a.Dry(bar, 2, Instruments.Snare(Rate, a.noise), 0.25);
            a.Dry(bar, 2.5, Instruments.Kick(Rate, a.noise, 0.8), 0.45);
            for (int e = 0; e < 8; e++) a.Dry(bar, e * 0.5, Instruments.Hat(Rate, a.noise, 0.025), e % 2 == 1 ? 0.1 : 0.05);
            DarkPad(a, bar, chord, 4, 0.07);
        }
        for (int i = 0; i < build.Length; i++)
        {
            int bar = 16 + i;
            var chord = Chord.Of(build[i]);
            // Runs from 1/6 in the first build bar to 1 in the last, taking the pulse gain from
            // 0.85 to 1.1.
            double rise = (i + 1.0) / build.Length;
            TensePulse(a, bar, chord, sixteenths: true, gain: 0.8 + 0.3 * rise);
            a.Dry(bar, 0, Instruments.Kick(Rate, a.noise, 1.0), 0.75);
            a.Dry(bar, 2, Instruments.Kick(Rate, a.noise, 1.0), 0.6);
            // The roll doubles from eighths to sixteenths after two bars.
            int hits = i < 2 ? 8 : 16;
            for (int h = 0; h < hits; h++)
            {
                // Position within the whole build, from 0 to just under 1. Squaring it holds the
                // crescendo back: the snare gain is 0.08 at the start, only 0.155 halfway, and
                // about 0.37 on the last hit.
                double progress = (i + (double)h / hits) / build.Length;
                a.Dry(bar, h * 4.0 / hits, Instruments.Snare(Rate, a.noise, 200), 0.08 + 0.3 * progress * progress);
            }
            a.Dry(bar, 3, Instruments.Tom(Rate, a.noise, 110 + 20 * i), 0.3);
            DarkPad(a, bar, chord, 4, 0.06 + 0.04 * rise);
        }
        // Bars become seconds here: bar 18 is at 27 s and bar 22 at 33 s. Taking the riser's
        // length from the difference makes its 6 s climb end exactly on the reveal.
        double riserStart = a.Time(18);
        a.dry.Mix(riserStart, Instruments.Riser(Rate, a.noise, a.Time(22) - riserStart), 0.35);

        for (int i = 0; i < reveal.Length; i++)
        {
            int bar = 22 + i;
            var chord = Chord.Of(reveal[i]);
            // The closing bar drops claps, shakers and the bass pulse for one kick and a held bass
            // note, so the energy falls before the loop starts over.
            bool last = i == reveal.Length - 1;
            a.Dry(bar, 0, Instruments.Kick(Rate, a.noise, 1.0), i == 0 ? 0.9 : 0.7);
            if (!last)
            {
                a.Dry(bar, 2, Instruments.Kick(Rate, a.noise, 0.9), 0.6);
                a.Dry(bar, 1, Instruments.Clap(Rate, a.noise), 0.32);
                a.Dry(bar, 3, Instruments.Clap(Rate, a.noise), 0.32);
                for (int s = 0; s < 8; s++) a.Dry(bar, s * 0.5, Instruments.Shaker(Rate, a.noise), s % 2 == 1 ? 0.08 : 0.05);
                for (int e = 0; e < 8; e++)
                    a.Dry(bar, e * 0.5, Instruments.Bass(Rate, Hz(e % 2 == 0 ? chord.root : chord.root + 12), a.Beats(0.4)), 0.38);
            }
            else
            {
                a.Dry(bar, 0, Instruments.Bass(Rate, Hz(chord.root), a.Beats(3.5), release: 0.3), 0.4);
            }
            // The filter starts at 3,800 Hz and sinks towards 1,400, passing about 2,280 at 0.25
            // s, which gives each chord a bright, brassy attack.
            foreach (int note in chord.voicing)
                a.Wet(bar, 0, Instruments.Saw(Rate, Hz(note), a.Beats(last ? 3.2 : 3.7), attack: 0.02, release: last ? 0.5 : 0.3,
                    cutoff: t => 1400 + 2400 * Math.Exp(-t / 0.25), voices: 3, detuneCents: 9, sustain: 0.6, decay: 0.4), 0.08);
            // Bells climb through the chord on every half bar, one sparkle for each number shown.
            for (int k = 0; k < 4; k++)
            {
                // k is the beat. Beats 0 to 2 play the first three chord notes an octave up, and
                // beat 3 plays the first note two octaves up. The voicing must hold at least three
                // notes.
                int note = chord.voicing[k % 3] + 12 * (1 + k / 3);
                // In the last bar the chimes fade from 0.12 to 0.06.
                a.Wet(bar, k, Instruments.Chime(Rate, Hz(note), 0.9, decay: 0.45), last ? 0.12 - 0.02 * k : 0.14);
            }
        }
        // The larger crash lands where the riser ends; a shorter, quieter one marks the middle of
        // the reveal, at 39 s.
        a.dry.Mix(a.Time(22), Instruments.Cymbal(Rate, a.noise, 2.4), 0.35);
        a.dry.Mix(a.Time(26), Instruments.Cymbal(Rate, a.noise, 1.6), 0.2);

        return a.Loop(30, reverb: 0.8, peak: Peak);
    }
}
