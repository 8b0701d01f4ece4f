namespace Zelq.Tools.Sound;

/// <summary>A mono mixing buffer that grows as sounds are placed on it.</summary>
internal sealed class Track(int rate)
{
    private double[] data = new double[rate];
    private int length;

    public int rate { get; } = rate;
    public int Length => length;
    public double Seconds => (double)length / rate;

    public int ToSamples(double seconds) => (int)Math.Round(seconds * rate);

    /// <summary>Adds <paramref name="sound"/> at <paramref name="start"/> seconds.</summary>
    public void Mix(double start, double[] sound, double gain = 1.0)
    {
        int offset = ToSamples(start);
        if (offset < 0) throw new ArgumentOutOfRangeException(nameof(start));
        Ensure(offset + sound.Length);
        for (int i = 0; i < sound.Length; i++) data[offset + i] += sound[i] * gain;
    }

    public void Mix(double start, Track other, double gain = 1.0) => Mix(start, other.ToArray(), gain);

    /// <summary>Makes the track at least <paramref name="seconds"/> long (silence at the end).</summary>
    public void Extend(double seconds) => Ensure(ToSamples(seconds));

    private void Ensure(int samples)
    {
        if (samples > data.Length) Array.Resize(ref data, Math.Max(samples, data.Length * 2));
        length = Math.Max(length, samples);
    }

    public double[] ToArray() => data.AsSpan(0, length).ToArray();

    /// <summary>
    /// The first <paramref name="seconds"/> as a loop: whatever rings on past the end is laid over the
    /// start, as it would sound when the loop plays again.
    /// </summary>
    public double[] FoldLoop(double seconds)
    {
        int n = ToSamples(seconds);
        var loop = new double[n];
        for (int i = 0; i < length; i++) loop[i % n] += data[i];
        return loop;
    }
}
