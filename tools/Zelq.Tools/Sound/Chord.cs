/*
 * Looks up a chord by name and gives its notes as numbers from Pitch.Midi. The voicings all lie
 * between G#3 and G4, so a change of chord moves the upper notes only a little.
 */
namespace Zelq.Tools.Sound;

/// <summary>A chord as the music plays it: a bass root and a close voicing in the middle register.</summary>
internal sealed record Chord(int root, int[] voicing)
{
    /// <summary>
    /// Seven semitones above the root, so C with its root C2 gives G2.
    /// </summary>
    public int fifth => root + 7;

    /// <summary>
    /// Names match exactly, including case, and an unlisted chord throws; a new chord needs its own
    /// line here.
    /// </summary>
    public static Chord Of(string name) => name switch
    {
        "C" => new(Pitch.Midi("C2"), [Pitch.Midi("C4"), Pitch.Midi("E4"), Pitch.Midi("G4")]),
        "Dm" => new(Pitch.Midi("D2"), [Pitch.Midi("A3"), Pitch.Midi("D4"), Pitch.Midi("F4")]),
        "E" => new(Pitch.Midi("E2"), [Pitch.Midi("G#3"), Pitch.Midi("B3"), Pitch.Midi("E4")]),
        "Em" => new(Pitch.Midi("E2"), [Pitch.Midi("B3"), Pitch.Midi("E4"), Pitch.Midi("G4")]),
        "F" => new(Pitch.Midi("F2"), [Pitch.Midi("A3"), Pitch.Midi("C4"), Pitch.Midi("F4")]),
        "G" => new(Pitch.Midi("G2"), [Pitch.Midi("B3"), Pitch.Midi("D4"), Pitch.Midi("G4")]),
        "Am" => new(Pitch.Midi("A2"), [Pitch.Midi("A3"), Pitch.Midi("C4"), Pitch.Midi("E4")]),
        _ => throw new ArgumentException($"No voicing for chord {name}", nameof(name)),
    };
}
