namespace Zelq.Tools.Sound;

/// <summary>A finished sound: mono samples in [−1, 1] and their rate.</summary>
internal sealed record Rendered(double[] samples, int rate, bool loop)
{
    public double seconds => (double)samples.Length / rate;
}
