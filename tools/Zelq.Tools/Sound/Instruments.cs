namespace Zelq.Tools.Sound;

/// <summary>
/// The voices of the synthesizer. Each renders one note into a new buffer at the given sample rate;
/// every note starts from silence and fades to silence, so notes can be laid over each other freely.
/// </summary>
internal static class Instruments
{
    private const double Tau = 2 * Math.PI;

    private static double[] Buffer(int rate, double seconds) => new double[Math.Max(1, (int)Math.Ceiling(seconds * rate))];

    /// <summary>A soft sine blip gliding from one pitch to another; the stuff of interface clicks.</summary>
    public static double[] Blip(int rate, double from, double to, double seconds,
        double attack = 0.002, double decay = 0.03, double warmth = 0.15, double glideSeconds = -1)
    {
        var s = Buffer(rate, seconds);
        double glide = glideSeconds > 0 ? glideSeconds : seconds * 0.7;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double f = from * Math.Pow(to / from, Math.Min(1.0, t / glide));
            phase += Tau * f / rate;
            s[i] = (Math.Sin(phase) + warmth * Math.Sin(2 * phase)) / (1 + warmth) * Envelope.Percussive(t, attack, decay);
        }
        Envelope.FadeOut(s, rate, Math.Min(0.008, seconds / 3));
        return s;
    }

    /// <summary>A struck bar (marimba-like): a round fundamental and a short bright overtone.</summary>
    public static double[] Mallet(int rate, double hz, double seconds, double decay = 0.35, double glideSemitones = 0)
    {
        var s = Buffer(rate, seconds);
        double p1 = 0, p4 = 0, p10 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double f = hz * Math.Pow(2, glideSemitones * Math.Min(1.0, t / 0.04) / 12);
            p1 += Tau * f / rate;
            p4 += Tau * f * 3.99 / rate;
            p10 += Tau * f * 9.9 / rate;
            double v = Math.Sin(p1) * Envelope.Percussive(t, 0.0015, decay);
            if (f * 3.99 < rate * 0.45) v += 0.28 * Math.Sin(p4) * Envelope.Percussive(t, 0.001, decay * 0.14);
            if (f * 9.9 < rate * 0.45) v += 0.08 * Math.Sin(p10) * Envelope.Percussive(t, 0.0008, decay * 0.05);
            s[i] = v / 1.2;
        }
        Envelope.FadeOut(s, rate, Math.Min(0.02, seconds / 4));
        return s;
    }

    /// <summary>A glockenspiel-like chime: inharmonic partials that die away faster the higher they are.</summary>
    public static double[] Chime(int rate, double hz, double seconds, double decay = 0.9)
    {
        ReadOnlySpan<double> ratios = [1.0, 2.76, 5.40, 8.93];
        ReadOnlySpan<double> amps = [1.0, 0.42, 0.2, 0.09];
        ReadOnlySpan<double> decays = [1.0, 0.45, 0.22, 0.12];
        var s = Buffer(rate, seconds);
        for (int p = 0; p < ratios.Length; p++)
        {
            double f = hz * ratios[p];
            if (f > rate * 0.45) break;
            double step = Tau * f / rate, d = decay * decays[p], a = amps[p];
            for (int i = 0; i < s.Length; i++)
            {
                double t = (double)i / rate;
                s[i] += a * Math.Sin(step * i) * Envelope.Percussive(t, 0.0012, d);
            }
        }
        for (int i = 0; i < s.Length; i++) s[i] /= 1.5;
        Envelope.FadeOut(s, rate, Math.Min(0.05, seconds / 4));
        return s;
    }

    /// <summary>A plucked string: harmonics that start bright and mellow as the upper ones fade.</summary>
    public static double[] Pluck(int rate, double hz, double seconds, double decay = 0.6, double brightness = 1.0)
    {
        var s = Buffer(rate, seconds);
        for (int n = 1; n <= 14; n++)
        {
            double f = hz * n;
            if (f > rate * 0.42) break;
            double a = Math.Pow(n, -1.25) * Math.Exp(-(n - 1) * 0.18 / brightness);
            double d = decay / (1 + 0.35 * Math.Pow(n - 1, 1.4));
            double step = Tau * f / rate, phase = n * 0.7;
            for (int i = 0; i < s.Length; i++)
            {
                double t = (double)i / rate;
                s[i] += a * Math.Sin(step * i + phase) * Envelope.Percussive(t, 0.002, d);
            }
        }
        for (int i = 0; i < s.Length; i++) s[i] *= 0.6;
        Envelope.FadeOut(s, rate, Math.Min(0.03, seconds / 4));
        return s;
    }

    /// <summary>A round bass: sine with a little second and third harmonic, plucked and then held.</summary>
    public static double[] Bass(int rate, double hz, double held, double release = 0.08)
    {
        var s = Buffer(rate, held + release);
        double step = Tau * hz / rate;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double x = step * i;
            double tone = Math.Sin(x) + 0.32 * Math.Sin(2 * x) * Math.Exp(-t / 0.12) + 0.12 * Math.Sin(3 * x) * Math.Exp(-t / 0.06);
            s[i] = tone / 1.3 * Envelope.Adsr(t, held, 0.006, 0.25, 0.55, release);
        }
        return s;
    }

    /// <summary>
    /// Detuned saw-tooth voices through a low-pass filter whose cut-off follows <paramref name="cutoff"/>
    /// (Hz over time): soft pads when dull and slow, brass-like stabs when the filter opens quickly.
    /// </summary>
    public static double[] Saw(int rate, double hz, double held, double attack, double release,
        Func<double, double> cutoff, int voices = 3, double detuneCents = 8, double sustain = 1.0, double decay = 0.3)
    {
        var s = Buffer(rate, held + release);
        var phases = new double[voices];
        var steps = new double[voices];
        for (int v = 0; v < voices; v++)
        {
            double cents = voices == 1 ? 0 : detuneCents * (2.0 * v / (voices - 1) - 1);
            steps[v] = hz * Math.Pow(2, cents / 1200) / rate;
            phases[v] = (v * 0.37) % 1.0;
        }
        var filter = new Biquad(Biquad.Kind.LowPass, rate, cutoff(0), 0.8);
        var second = new Biquad(Biquad.Kind.LowPass, rate, cutoff(0), 0.6);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            if ((i & 31) == 0)
            {
                filter.Tune(cutoff(t), 0.8);
                second.Tune(cutoff(t), 0.6);
            }
            double x = 0;
            for (int v = 0; v < voices; v++)
            {
                x += PolyBlepSaw(phases[v], steps[v]);
                phases[v] += steps[v];
                if (phases[v] >= 1) phases[v] -= 1;
            }
            s[i] = second.Process(filter.Process(x / voices)) * Envelope.Adsr(t, held, attack, decay, sustain, release);
        }
        return s;
    }

    // A saw-tooth with its jump smoothed over one sample on each side, which keeps aliasing down.
    private static double PolyBlepSaw(double phase, double step)
    {
        double v = 2 * phase - 1;
        if (phase < step)
        {
            double x = phase / step;
            v -= x + x - x * x - 1;
        }
        else if (phase > 1 - step)
        {
            double x = (phase - 1) / step;
            v -= x * x + x + x + 1;
        }
        return v;
    }

    /// <summary>Filtered noise with its own shape in time: the body of hats, shakers, swooshes and cymbals.</summary>
    public static double[] NoiseBurst(int rate, double seconds, Noise noise, Biquad.Kind kind,
        Func<double, double> frequency, Func<double, double> envelope, double q = 0.9)
    {
        var s = Buffer(rate, seconds);
        var filter = new Biquad(kind, rate, frequency(0), q);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            if ((i & 15) == 0) filter.Tune(frequency(t), q);
            s[i] = filter.Process(noise.Next()) * envelope(t);
        }
        Envelope.FadeOut(s, rate, Math.Min(0.15, seconds / 4));
        return s;
    }

    public static double[] Kick(int rate, Noise noise, double punch = 1.0)
    {
        var s = Buffer(rate, 0.4);
        double phase = 0;
        var click = new Biquad(Biquad.Kind.LowPass, rate, 3000);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double f = 48 + 105 * punch * Math.Exp(-t / 0.032);
            phase += Tau * f / rate;
            s[i] = Math.Sin(phase) * Envelope.Percussive(t, 0.001, 0.17) + 0.25 * click.Process(noise.Next()) * Math.Exp(-t / 0.004);
        }
        Envelope.FadeOut(s, rate, 0.03);
        return s;
    }

    public static double[] Snare(int rate, Noise noise, double tone = 185)
    {
        var body = NoiseBurst(rate, 0.28, noise, Biquad.Kind.BandPass, _ => 2600, t => Envelope.Percussive(t, 0.001, 0.075), 0.6);
        double step = Tau * tone / rate;
        for (int i = 0; i < body.Length; i++)
        {
            double t = (double)i / rate;
            body[i] = body[i] * 1.6 + 0.55 * Math.Sin(step * i) * Envelope.Percussive(t, 0.001, 0.05);
        }
        return body;
    }

    /// <summary>Hand claps: a few quick bursts and a short room.</summary>
    public static double[] Clap(int rate, Noise noise)
    {
        return NoiseBurst(rate, 0.25, noise, Biquad.Kind.BandPass, _ => 1300, t =>
        {
            double bursts = 0;
            for (int k = 0; k < 3; k++) bursts += Envelope.Percussive(t - k * 0.011, 0.0008, 0.006);
            return 1.6 * (bursts + 0.7 * Envelope.Percussive(t - 0.03, 0.002, 0.06));
        }, 0.8);
    }

    public static double[] Hat(int rate, Noise noise, double decay = 0.03)
    {
        double f = Math.Min(8000, rate * 0.4);
        return NoiseBurst(rate, decay * 5, noise, Biquad.Kind.HighPass, _ => f, t => Envelope.Percussive(t, 0.0008, decay), 0.7);
    }

    public static double[] Shaker(int rate, Noise noise)
    {
        double f = Math.Min(6500, rate * 0.38);
        return NoiseBurst(rate, 0.12, noise, Biquad.Kind.BandPass, _ => f, t => Envelope.Percussive(t, 0.012, 0.03), 1.2);
    }

    /// <summary>A tom or timpani-like drum: a sine that settles onto its pitch, with a little skin noise.</summary>
    public static double[] Tom(int rate, Noise noise, double hz, double decay = 0.28)
    {
        var s = Buffer(rate, decay * 5);
        double phase = 0;
        var skin = new Biquad(Biquad.Kind.BandPass, rate, hz * 4, 1.0);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            double f = hz * (1 + 0.45 * Math.Exp(-t / 0.04));
            phase += Tau * f / rate;
            s[i] = Math.Sin(phase) * Envelope.Percussive(t, 0.001, decay) + 0.5 * skin.Process(noise.Next()) * Math.Exp(-t / 0.02);
        }
        Envelope.FadeOut(s, rate, 0.04);
        return s;
    }

    /// <summary>A cymbal: bright noise with a long fade; <paramref name="swell"/> seconds of rise before the hit.</summary>
    public static double[] Cymbal(int rate, Noise noise, double seconds, double swell = 0)
    {
        double f = Math.Min(5500, rate * 0.32);
        return NoiseBurst(rate, swell + seconds, noise, Biquad.Kind.HighPass, _ => f, t =>
            t < swell ? Math.Pow(t / swell, 2.5) : Envelope.Percussive(t - swell, 0.002, seconds * 0.28), 0.6);
    }

    /// <summary>A quiet tick, like a clock's.</summary>
    public static double[] Tick(int rate, Noise noise, double hz = 2200)
    {
        var s = NoiseBurst(rate, 0.03, noise, Biquad.Kind.BandPass, _ => hz * 1.6, t => Envelope.Percussive(t, 0.0005, 0.004), 2.0);
        double step = Tau * hz / rate;
        for (int i = 0; i < s.Length; i++)
            s[i] = 2 * s[i] + 0.4 * Math.Sin(step * i) * Envelope.Percussive((double)i / rate, 0.0005, 0.005);
        return s;
    }

    /// <summary>Rising filtered noise and a rising tone that build towards a hit <paramref name="seconds"/> later.</summary>
    public static double[] Riser(int rate, Noise noise, double seconds, double fromHz = 250, double toHz = 5000)
    {
        double top = Math.Min(toHz, rate * 0.42);
        var s = NoiseBurst(rate, seconds, noise, Biquad.Kind.BandPass,
            t => fromHz * Math.Pow(top / fromHz, t / seconds), t => Math.Pow(t / seconds, 2), 1.4);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / rate;
            phase += Tau * (110 * Math.Pow(4, t / seconds)) / rate;
            s[i] = 1.5 * s[i] + 0.18 * Math.Sin(phase) * Math.Pow(t / seconds, 1.5);
        }
        return s;
    }
}
