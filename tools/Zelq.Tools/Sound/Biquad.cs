/*
 * Computes each output sample from the current input and the last two inputs and outputs. Tune
 * turns a frequency and q into coefficients, and Process applies them and updates the history.
 * That history carries over between calls, so an instance should serve one continuous signal, fed
 * in order.
 */
namespace Zelq.Tools.Sound;

/// <summary>A second-order filter (the usual cookbook forms); its tuning may change while it runs.</summary>
internal sealed class Biquad
{
    public enum Kind { LowPass, HighPass, BandPass }

    private readonly Kind kind;
    private readonly int rate;
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public Biquad(Kind kind, int rate, double frequency, double q = 0.7071)
    {
        this.kind = kind;
        this.rate = rate;
        Tune(frequency, q);
    }

    public void Tune(double frequency, double q = 0.7071)
    {
        // Keeps the frequency above zero and below half the sample rate; at 44100 Hz the upper
        // limit is 19845 Hz.
        double f = Math.Clamp(frequency, 10.0, rate * 0.45);
        double w = 2 * Math.PI * f / rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        switch (kind)
        {
            case Kind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                break;
            case Kind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                break;
            default:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        // Dividing by a0 here spares Process a division per sample.
        b0 /= a0; b1 /= a0; b2 /= a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older value must be shifted first, or x2 would receive the new input.
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Run(double[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}
