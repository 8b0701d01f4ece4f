namespace Zelq.Tools.Sound;

/// <summary>The last steps before a sound is written: level, and a gentle limit on peaks.</summary>
internal static class Master
{
    /// <summary>Scales the sound so that its highest peak is <paramref name="peak"/> (full scale is 1).</summary>
    public static double[] Normalize(double[] samples, double peak)
    {
        double max = 0;
        foreach (double x in samples) max = Math.Max(max, Math.Abs(x));
        if (max < 1e-9) return samples;
        double gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Rounds off peaks above <paramref name="knee"/> smoothly instead of letting them clip.</summary>
    public static double[] SoftLimit(double[] samples, double knee = 0.8)
    {
        double room = 1 - knee;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i], a = Math.Abs(x);
            if (a > knee) samples[i] = Math.Sign(x) * (knee + room * Math.Tanh((a - knee) / room));
        }
        return samples;
    }

    /// <summary>Removes rumble and any offset from a loop, seamlessly across its end.</summary>
    public static double[] HighPassLoop(double[] loop, int rate, double hz = 30)
    {
        var filter = new Biquad(Biquad.Kind.HighPass, rate, hz);
        foreach (double x in loop) filter.Process(x);
        filter.Run(loop);
        return loop;
    }
}
