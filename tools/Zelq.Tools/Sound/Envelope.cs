namespace Zelq.Tools.Sound;

/// <summary>Amplitude shapes over time, in seconds.</summary>
internal static class Envelope
{
    /// <summary>A smooth rise over <paramref name="attack"/>, then an exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double Percussive(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, decay to a sustain level while the note is held, and a release after <paramref name="held"/>.</summary>
    public static double Adsr(double t, double held, double attack, double decay, double sustain, double release)
    {
        if (t < 0) return 0;
        double level;
        if (t < attack) level = 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        else level = sustain + (1 - sustain) * Math.Exp(-(t - attack) / Math.Max(decay, 1e-6));
        if (t <= held) return level;
        double r = (t - held) / release;
        return r >= 1 ? 0 : level * (0.5 + 0.5 * Math.Cos(Math.PI * r));
    }

    /// <summary>Brings the last <paramref name="seconds"/> of a sound smoothly to silence, so it ends without a click.</summary>
    public static void FadeOut(double[] samples, int rate, double seconds)
    {
        int n = Math.Min(samples.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
            samples[samples.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
    }
}
