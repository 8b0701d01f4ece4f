/*
 * Holds the shipped localization table to what the game's source asks for. One test scans the
 * source for quoted string_ keys and looks each up in the table; the other compares the
 * placeholders of the two languages row by row. The table is read from the build output, while the
 * source is found by walking up from there to the folder with Zelq.slnx, so the tests must run
 * from inside the repository.
 */
using System.Text.RegularExpressions;
using Zelq.Game.Localization;

namespace Zelq.Game.Tests.Localization;

public partial class ShippedDataTests
{
    private static readonly string DataDir = Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    private static string SourceDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelq.slnx")))
                return Path.Combine(dir.FullName, "src", "Zelq.Game");
        throw new DirectoryNotFoundException("The repository root was not found above the test output.");
    }

    [GeneratedRegex("\"(string_[a-z0-9_]+)\"")]
    private static partial Regex KeyLiteral();

    [GeneratedRegex(@"\{\d+\}|<sprite[^>]*>")]
    private static partial Regex Placeholder();

    private static List<CSVData> Localization() =>
        CSVLoader.LoadFromText(File.ReadAllText(Path.Combine(DataDir, "Localization.csv")));

    [Fact]
    public void Every_key_the_game_looks_up_has_an_english_and_a_german_text()
    {
        // The "Language" column holds the text key. ToDictionary throws on a repeated key, so a
        // duplicated row fails the test here.
        var rows = Localization().ToDictionary(r => r["Language"]);
        var used = Directory.EnumerateFiles(SourceDir(), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => KeyLiteral().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct()
            .ToList();
        var missing = used.Where(k => !rows.TryGetValue(k, out var r) || r["EN-US"].Length == 0 || r["DE"].Length == 0);
        Assert.Empty(missing);
        Assert.Equal(rows.Count, Localization().Count);
    }

    [Fact]
    public void Both_languages_carry_the_same_placeholders()
    {
        var rows = Localization();
        Assert.True(rows.Count >= 81);
        foreach (var row in rows)
        {
            // Sorting lets a translation put {1} before {0}; a placeholder used twice must still
            // appear twice in both.
            var en = Placeholder().Matches(row["EN-US"]).Select(m => m.Value).Order();
            var de = Placeholder().Matches(row["DE"]).Select(m => m.Value).Order();
            Assert.True(en.SequenceEqual(de), $"{row["Language"]}: '{row["EN-US"]}' vs '{row["DE"]}'");
        }
    }
}
