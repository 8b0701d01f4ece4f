namespace Zelq.Tools.Sound;

/// <summary>Equal-tempered pitches, A4 = 440 Hz.</summary>
internal static class Pitch
{
    private static readonly int[] Offsets = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    public static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>The MIDI number of a name such as "C4", "F#3" or "Bb5".</summary>
    public static int Midi(string name)
    {
        int letter = char.ToUpperInvariant(name[0]) - 'A';
        if (letter is < 0 or > 6) throw new ArgumentException($"Not a note name: {name}", nameof(name));
        int i = 1, shift = 0;
        for (; i < name.Length && name[i] is '#' or 'b'; i++) shift += name[i] == '#' ? 1 : -1;
        int octave = int.Parse(name.AsSpan(i), provider: System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + Offsets[letter] + shift;
    }

    public static double Hz(string name) => Hz(Midi(name));
}
