namespace Zelq.Tools.Sound;

/// <summary>
/// A small mono room: parallel damped comb filters into series all-pass filters (the classic
/// Schroeder layout). Loops run through it twice, so the tail of their end rings into their start.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];

    private readonly double[][] combs;
    private readonly double[] combStore;
    private readonly int[] combIndex;
    private readonly double[][] allPasses;
    private readonly int[] allPassIndex;
    private readonly double feedback, damp;

    /// <param name="room">0 (small) to 1 (large).</param>
    /// <param name="damping">0 (bright) to 1 (dull).</param>
    public Reverb(int rate, double room = 0.6, double damping = 0.4)
    {
        double scale = rate / 44100.0;
        combs = CombTunings.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        combStore = new double[combs.Length];
        combIndex = new int[combs.Length];
        allPasses = AllPassTunings.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        allPassIndex = new int[allPasses.Length];
        feedback = 0.7 + 0.28 * room;
        damp = damping;
    }

    public double Process(double input)
    {
        double x = input * 0.015;
        double sum = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            var line = combs[c];
            ref int i = ref combIndex[c];
            double y = line[i];
            combStore[c] = y * (1 - damp) + combStore[c] * damp;
            line[i] = x + combStore[c] * feedback;
            if (++i == line.Length) i = 0;
            sum += y;
        }
        for (int a = 0; a < allPasses.Length; a++)
        {
            var line = allPasses[a];
            ref int i = ref allPassIndex[a];
            double stored = line[i];
            line[i] = sum + stored * 0.5;
            sum = stored - sum;
            if (++i == line.Length) i = 0;
        }
        return sum;
    }

    /// <summary>Adds the room to a one-shot sound in place; the buffer needs room for the tail.</summary>
    public static void Apply(double[] samples, int rate, double wet, double room = 0.6, double damping = 0.4)
    {
        var reverb = new Reverb(rate, room, damping);
        for (int i = 0; i < samples.Length; i++) samples[i] += wet * reverb.Process(samples[i]);
    }

    /// <summary>Adds the room to a loop in place, seamlessly across its end.</summary>
    public static void ApplyLoop(double[] loop, int rate, double wet, double room = 0.6, double damping = 0.4)
    {
        var reverb = new Reverb(rate, room, damping);
        foreach (double x in loop) reverb.Process(x);
        for (int i = 0; i < loop.Length; i++) loop[i] += wet * reverb.Process(loop[i]);
    }
}
