using System.Text;

namespace Zelq.Engine.Raylib;

/// <summary>
/// The characters the fonts are rasterised with. Only listed characters get a glyph, so every
/// character the English and German texts use must be here.
/// </summary>
public static class FontCodepoints
{
    private static readonly int[] extra =
    {
        0x20AC, // € euro
        0x1E9E, // ẞ capital sharp s
        0x2013, // – en dash
        0x2014, // — em dash
        0x201E, // „ low double quote
        0x201C, // “ left double quote
        0x201D, // ” right double quote
        0x201A, // ‚ low single quote
        0x2018, // ‘ left single quote
        0x2019, // ’ right single quote, apostrophe
        0x2039, // ‹
        0x203A, // ›
        0x2026, // … ellipsis
        0x2022, // • bullet
        0x2122, // ™
        0x2212, // − minus
        0x2713, // ✓ check mark
        0xFFFD, // replacement character, drawn for anything unlisted
    };

    /// <summary>Printable ASCII, Latin-1 (German umlauts, ß, £, ©, «», ×, ...) and the extras above.</summary>
    public static IReadOnlyList<int> All { get; } = Build();

    private static readonly HashSet<int> set = new(All);

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(extra);
        return list.Distinct().ToArray();
    }

    public static bool Contains(int codepoint) => set.Contains(codepoint);

    /// <summary>The distinct characters of <paramref name="text"/> that have no glyph (line breaks and tabs are layout, not glyphs).</summary>
    public static IReadOnlyList<string> Missing(string text)
    {
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is '\n' or '\r' or '\t') continue;
            if (!set.Contains(rune.Value)) missing.Add(rune.ToString());
        }
        return missing.ToList();
    }

    /// <summary>The codepoint drawn for a character the font does not have.</summary>
    public const int Fallback = 0xFFFD;
}
