/*
 * Parses a text file of expected values into typed tuples for tests. Each kept line is split at
 * single spaces, its first word names the kind of record, and the properties pick their kind
 * through Of and convert the remaining fields. The file is read once, on first use, but each
 * property parses its lines again when accessed or enumerated.
 */
using System.Globalization;

namespace Zelq.Testing.Vectors;

/// <summary>The fixed expected values of the ticket tree and the number derivation, read from draw-vectors.txt.</summary>
internal static class DrawVectors
{
    private static readonly Lazy<string[][]> lines = new(() =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "draw-vectors.txt"))
            .Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => l.Split(' '))
            .ToArray());

    private static IEnumerable<string[]> Of(string kind) => lines.Value.Where(l => l[0] == kind);

    public static IReadOnlyList<(long Id, int[] Numbers)> Tickets => Of("ticket").Select(l => (long.Parse(l[1], CultureInfo.InvariantCulture), Numbers(l[2]))).ToList();

    public static IEnumerable<(long Id, int[] Numbers, string LeafHex)> Leaves => Of("leaf").Select(l => (long.Parse(l[1], CultureInfo.InvariantCulture), Numbers(l[2]), l[3]));

    public static IEnumerable<(int Size, string RootHex)> Roots => Of("root").Select(l => (int.Parse(l[1], CultureInfo.InvariantCulture), l[2]));

    /// <summary>
    /// A lone "-" stands for an empty path: "path 1 0 -" gives size 1, index 0 and no hashes.
    /// </summary>
    public static IEnumerable<(int Size, int Index, string[] PathHex)> Paths =>
        Of("path").Select(l => (int.Parse(l[1], CultureInfo.InvariantCulture), int.Parse(l[2], CultureInfo.InvariantCulture), l[3] == "-" ? Array.Empty<string>() : l[3].Split(',')));

    /// <summary>
    /// Single throws unless the file holds exactly one commitment line.
    /// </summary>
    public static (string SeedHex, string CommitmentHex) Commitment => Of("commitment").Select(l => (l[1], l[2])).Single();

    public static IEnumerable<(string SeedHex, string EventId, string Root, string Beacon, int Pool, int Picks, int[] Numbers)> Draws =>
        Of("numbers").Select(l => (l[1], l[2], l[3], l[4] == "-" ? "" : l[4], int.Parse(l[5], CultureInfo.InvariantCulture), int.Parse(l[6], CultureInfo.InvariantCulture), Numbers(l[7])));

    private static int[] Numbers(string text) => text.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
}
