namespace Zelq.Tools.Sound;

/// <summary>
/// A piece being put together in bars and beats: a dry bus (drums, bass) and a bus that is sent
/// through the room (chords, melodies), mixed and levelled at the end.
/// </summary>
internal sealed class Arrangement
{
    public Arrangement(int rate, double bpm, int beatsPerBar, ulong seed)
    {
        this.rate = rate;
        this.beatsPerBar = beatsPerBar;
        beatSeconds = 60.0 / bpm;
        noise = new Noise(seed);
        dry = new Track(rate);
        wet = new Track(rate);
    }

    public int rate { get; }
    public int beatsPerBar { get; }
    public double beatSeconds { get; }
    public Noise noise { get; }
    public Track dry { get; }
    public Track wet { get; }

    public double Time(double bar, double beat = 0) => (bar * beatsPerBar + beat) * beatSeconds;
    public double Beats(double beats) => beats * beatSeconds;

    public void Dry(double bar, double beat, double[] sound, double gain) => dry.Mix(Time(bar, beat), sound, gain);
    public void Wet(double bar, double beat, double[] sound, double gain) => wet.Mix(Time(bar, beat), sound, gain);

    /// <summary>The first <paramref name="bars"/> bars as a seamless loop.</summary>
    public Rendered Loop(int bars, double reverb, double peak)
    {
        double seconds = Time(bars);
        var mix = dry.FoldLoop(seconds);
        var room = wet.FoldLoop(seconds);
        Reverb.ApplyLoop(room, rate, reverb, room: 0.65, damping: 0.45);
        for (int i = 0; i < mix.Length; i++) mix[i] += room[i];
        Master.HighPassLoop(mix, rate);
        return new Rendered(Master.SoftLimit(Master.Normalize(mix, peak)), rate, loop: true);
    }

    /// <summary>Everything as one sound of <paramref name="seconds"/>, its last part faded to silence.</summary>
    public Rendered OneShot(double reverb, double peak, double seconds, double fade = 0.6)
    {
        double longest = Math.Max(seconds, Math.Max(dry.Seconds, wet.Seconds));
        dry.Extend(longest);
        wet.Extend(longest);
        var mix = dry.ToArray();
        var room = wet.ToArray();
        Reverb.Apply(room, rate, reverb, room: 0.7, damping: 0.4);
        for (int i = 0; i < mix.Length; i++) mix[i] += room[i];
        var filter = new Biquad(Biquad.Kind.HighPass, rate, 30);
        filter.Run(mix);
        var cut = mix.AsSpan(0, dry.ToSamples(seconds)).ToArray();
        Envelope.FadeOut(cut, rate, fade);
        return new Rendered(Master.SoftLimit(Master.Normalize(cut, peak)), rate, loop: false);
    }
}
