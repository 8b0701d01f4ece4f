namespace Zelq.Tools.Sound;

/// <summary>The interface effects: short, soft and clearly told apart.</summary>
internal static class EffectSounds
{
    public const int Rate = 44100;
    private const double Peak = 0.7;

    private static Rendered Finish(Track track, double reverb = 0, double tail = 0.1)
    {
        track.Extend(track.Seconds + (reverb > 0 ? tail : 0.01));
        var samples = track.ToArray();
        if (reverb > 0) Reverb.Apply(samples, Rate, reverb, room: 0.35, damping: 0.5);
        Envelope.FadeOut(samples, Rate, Math.Min(0.04, samples.Length / (4.0 * Rate)));
        return new Rendered(Master.Normalize(samples, Peak), Rate, loop: false);
    }

    private static Track One(double[] sound, double gain = 1)
    {
        var track = new Track(Rate);
        track.Mix(0, sound, gain);
        return track;
    }

    /// <summary>A level blip: the everyday button.</summary>
    public static Rendered NeutralClick() =>
        Finish(One(Instruments.Blip(Rate, 1040, 990, 0.07, decay: 0.022)));

    /// <summary>A blip that springs upwards: confirm, accept.</summary>
    public static Rendered PositiveClick()
    {
        var track = One(Instruments.Blip(Rate, 760, 1240, 0.1, decay: 0.035, glideSeconds: 0.06));
        track.Mix(0.045, Instruments.Blip(Rate, 1480, 1520, 0.07, decay: 0.025), 0.35);
        return Finish(track, reverb: 0.15);
    }

    /// <summary>A duller blip that sinks: refuse, cancel, not possible.</summary>
    public static Rendered NegativeClick()
    {
        var track = One(Instruments.Blip(Rate, 620, 360, 0.16, decay: 0.05, warmth: 0.45, glideSeconds: 0.11));
        track.Mix(0.07, Instruments.Blip(Rate, 430, 330, 0.1, decay: 0.04, warmth: 0.45), 0.4);
        return Finish(track);
    }

    /// <summary>A short low tap that drops away, like a lid closing.</summary>
    public static Rendered CloseClick()
    {
        var noise = new Noise(13);
        var track = One(Instruments.Blip(Rate, 820, 520, 0.08, decay: 0.02, warmth: 0.3, glideSeconds: 0.03));
        track.Mix(0, Instruments.NoiseBurst(Rate, 0.02, noise, Biquad.Kind.BandPass, _ => 1800,
            t => Envelope.Percussive(t, 0.0005, 0.003), 1.2), 0.5);
        return Finish(track);
    }

    /// <summary>Two quick blips, the second a third higher.</summary>
    public static Rendered DoubleClick()
    {
        var track = One(Instruments.Blip(Rate, 990, 960, 0.06, decay: 0.018));
        track.Mix(0.075, Instruments.Blip(Rate, 1250, 1220, 0.07, decay: 0.022));
        return Finish(track);
    }

    /// <summary>A soft swoosh that lands on a blip: moving to another screen.</summary>
    public static Rendered TransitionClick()
    {
        var noise = new Noise(15);
        var track = One(Instruments.NoiseBurst(Rate, 0.24, noise, Biquad.Kind.BandPass,
            t => 500 * Math.Pow(7, t / 0.24), t => Math.Sin(Math.PI * Math.Min(1, t / 0.24)), 1.6), 0.8);
        track.Mix(0.17, Instruments.Blip(Rate, 880, 1100, 0.08, decay: 0.03), 0.7);
        return Finish(track, reverb: 0.12);
    }

    /// <summary>A cash register: the drawer's clack, then a bright two-bell "ching" with a sprinkle of coins.</summary>
    public static Rendered BuyTicket()
    {
        var noise = new Noise(20);
        var track = new Track(Rate);
        track.Mix(0, Instruments.NoiseBurst(Rate, 0.05, noise, Biquad.Kind.BandPass, _ => 2300,
            t => Envelope.Percussive(t, 0.0005, 0.008), 1.4), 0.9);
        track.Mix(0, Instruments.Tom(Rate, noise, 190, decay: 0.04), 0.35);
        track.Mix(0.035, Instruments.NoiseBurst(Rate, 0.05, noise, Biquad.Kind.BandPass, _ => 3400,
            t => Envelope.Percussive(t, 0.0005, 0.006), 1.4), 0.55);
        track.Mix(0.08, Instruments.Chime(Rate, Pitch.Hz("E6"), 1.1, decay: 0.55), 0.8);
        track.Mix(0.11, Instruments.Chime(Rate, Pitch.Hz("B6"), 1.1, decay: 0.5), 0.7);
        for (int k = 0; k < 7; k++)
        {
            double at = 0.14 + 0.045 * k + 0.02 * noise.Unit();
            double hz = 3600 + 2400 * noise.Unit();
            track.Mix(at, Instruments.Chime(Rate, hz, 0.15, decay: 0.05), 0.14);
        }
        return Finish(track, reverb: 0.2, tail: 0.25);
    }

    /// <summary>A light wooden tick that lifts: a number is picked.</summary>
    public static Rendered SelectNumber() =>
        Finish(One(Instruments.Mallet(Rate, Pitch.Hz("E6"), 0.11, decay: 0.045, glideSemitones: 3)));

    /// <summary>The same tick, lower and sinking: a number is put back.</summary>
    public static Rendered DeselectNumber() =>
        Finish(One(Instruments.Mallet(Rate, Pitch.Hz("B5"), 0.11, decay: 0.04, glideSemitones: -3)));

    /// <summary>A soft rising "bloop" with a little bell on top: a panel opens.</summary>
    public static Rendered PopupPanel()
    {
        var track = One(Instruments.Blip(Rate, 380, 760, 0.2, attack: 0.012, decay: 0.07, glideSeconds: 0.12));
        track.Mix(0.07, Instruments.Chime(Rate, Pitch.Hz("G6"), 0.3, decay: 0.12), 0.22);
        return Finish(track, reverb: 0.18, tail: 0.2);
    }

    /// <summary>A paper-like swipe: turning the ticket sheets.</summary>
    public static Rendered TicketNavigation()
    {
        var noise = new Noise(31);
        var track = One(Instruments.NoiseBurst(Rate, 0.2, noise, Biquad.Kind.BandPass,
            t => 1400 * Math.Pow(3, t / 0.2), t => Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / 0.2)), 1.5), 1.1));
        track.Mix(0.16, Instruments.Mallet(Rate, Pitch.Hz("A6"), 0.06, decay: 0.02), 0.25);
        return Finish(track);
    }

    /// <summary>A rising major arpeggio over two octaves that blooms into a shimmering chord.</summary>
    public static Rendered WinSound()
    {
        var noise = new Noise(32);
        var track = new Track(Rate);
        string[] notes = ["C5", "E5", "G5", "C6", "E6", "G6", "C7"];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.075;
            double hz = Pitch.Hz(notes[i]);
            track.Mix(at, Instruments.Mallet(Rate, hz, 0.5, decay: 0.16), 0.55);
            track.Mix(at, Instruments.Chime(Rate, hz, 0.7, decay: 0.35), 0.35);
        }
        double bloom = notes.Length * 0.075;
        foreach (var note in new[] { "C4", "E4", "G4", "C5" })
            track.Mix(bloom - 0.05, Instruments.Saw(Rate, Pitch.Hz(note), 0.9, attack: 0.06, release: 0.8,
                cutoff: t => 1200 + 2200 * Math.Exp(-t / 0.4), voices: 3, detuneCents: 9), 0.16);
        foreach (var note in new[] { "E6", "G6", "C7" })
            track.Mix(bloom, Instruments.Chime(Rate, Pitch.Hz(note), 1.4, decay: 0.7), 0.22);
        track.Mix(bloom - 0.05, Instruments.Cymbal(Rate, noise, 1.2), 0.12);
        return Finish(track, reverb: 0.3, tail: 0.4);
    }
}
