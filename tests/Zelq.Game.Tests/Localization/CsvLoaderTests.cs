/*
 * Tests CSVLoader, which reads data sheets either as comma-separated text or in a packed form with
 * its own separators. The first tests pass strings straight to the two parsers. The last one
 * writes files to a temporary folder and loads them through a routine, because the asynchronous
 * load runs on the host's frames. It follows one cache through several loads, so the order of its
 * steps matters.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Game.Localization;
using Zelq.Testing;

namespace Zelq.Game.Tests.Localization;

public class CsvLoaderTests
{
    /// <summary>
    /// Outer quotes, brackets and backslashes are stripped from a cell, while the same marks inside
    /// it stay. A line break in quotes belongs to the cell and becomes \n even when written as
    /// \r\n. Header names keep their spaces, so " EN-US" is a different column from "EN-US".
    /// </summary>
    public static TheoryData<string, string, string, string?> PlainCells => new()
    {
        // text, row key, column, expected value (null: the row has no such column)
        { "Language,EN-US,DE\nk1,\"Hello, world\",Hallo\n", "k1", "EN-US", "Hello, world" },
        { "Language,EN-US,DE\nk1,\"Two\nlines\",\"Zwei\r\nZeilen\"\n", "k1", "DE", "Zwei\nZeilen" },
        { "Language,EN-US,DE\r\nk1,a,b\r\nk2,c,d\r\n", "k2", "DE", "d" },
        { "Language,EN-US\nk1,[Bracketed]\n", "k1", "EN-US", "Bracketed" },
        { "Language,EN-US\nk1,\"\\\"[[x]]\\\"\"\n", "k1", "EN-US", "x" },
        { "Language,EN-US\nk1,keep [inner] \\ \"marks\" inside\n", "k1", "EN-US", "keep [inner] \\ \"marks\" inside" },
        { "Language,EN-US,DE\nk1,only english\n", "k1", "DE", null },
        { "Language,EN-US\nk1,a,extra,cells\n", "k1", "EN-US", "a" },
        { "Language, EN-US\nk1,spaced header\n", "k1", " EN-US", "spaced header" },
    };

    [Theory]
    [MemberData(nameof(PlainCells))]
    public void Plain_text_cells(string text, string key, string column, string? expected)
    {
        var rows = CSVLoader.LoadFromText(text);
        var row = Assert.Single(rows, r => r["Language"] == key);
        Assert.Equal(expected, row.GetData(column));
        // The indexer gives an empty string where GetData gives null, so only GetData can tell a
        // missing cell from an empty one.
        Assert.Equal(expected ?? "", row[column]);
    }

    [Fact]
    public void Rows_with_an_empty_first_cell_and_blank_lines_are_skipped()
    {
        var rows = CSVLoader.LoadFromText("Language,EN-US\nk1,a\n,orphan\n\nk2,b\n");
        Assert.Equal(["k1", "k2"], rows.Select(r => r["Language"]));
        Assert.Equal(["Language", "EN-US"], rows[0].GetKeys());
        // A header without rows gives an empty list, not null.
        Assert.Empty(CSVLoader.LoadFromText("Language,EN-US"));
    }

    [Fact]
    public void Packed_form_repeats_the_row_above_and_ignores_empty_headers()
    {
        const char E = CSVLoader.EntrySeparator, L = CSVLoader.LineSeparator;
        // Each line ends with an entry separator, which leaves an empty last header that must not
        // become a column. The ≈ sign takes the resolved value above it: the price of w1 is 10,
        // although the cell above it is itself a ≈. The doubled line separator at the end must not
        // add a row.
        var text = $"id{E}kind{E}price{E}{L}d1{E}Daily{E}10{E}{L}d2{E}≈{E}≈{E}{L}w1{E}Weekly{E}≈{E}{L}{L}";
        var rows = CSVLoader.LoadFromBinary(text);
        Assert.Equal(["d1|Daily|10", "d2|Daily|10", "w1|Weekly|10"],
            rows.Select(r => $"{r["id"]}|{r["kind"]}|{r["price"]}"));
        Assert.Equal(["id", "kind", "price"], rows[0].GetKeys());
    }

    /// <summary>
    /// Body has to be set before the component is added, since OnEnable starts it straight away.
    /// </summary>
    private sealed class Runner : Component
    {
        public IEnumerator? Body;
        protected override void OnEnable() => StartRoutine(Body!);
    }

    private static List<CSVData>? LoadThroughRoutine(TestHost t, string path)
    {
        List<CSVData>? result = null;
        // A separate flag, because the callback may deliver null and result alone could not show
        // that it ran.
        bool done = false;
        var node = t.Host.SceneRoot.AddChild(new Node("loader"));
        node.AddComponent(new Runner { Body = CSVLoader.LoadMultipleAsync(path, r => { result = r; done = true; }) });
        Assert.True(t.StepUntil(() => done, maxGameSeconds: 5));
        node.Destroy();
        return result;
    }

    [Fact]
    public void Loading_prefers_the_packed_form_falls_back_to_text_and_caches()
    {
        var root = Directory.CreateTempSubdirectory("zelq-csv-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        File.WriteAllText(Path.Combine(root, "Data", "Plain.csv"), "Language,EN-US\nk1,from text\n");
        File.WriteAllText(Path.Combine(root, "Data", "Both.csv"), "Language,EN-US\nk1,from text\n");
        // The packed file sits beside the text one, named with Binary.bytes added. The separators
        // are written out here rather than taken from the constants, which pins the format on
        // disk.
        File.WriteAllText(Path.Combine(root, "Data", "BothBinary.bytes"), "Language║EN-US║█k1║packed║█");
        using var t = new TestHost();
        CSVLoader.ContentRoot = root;

        Assert.Equal("from text", LoadThroughRoutine(t, "Data/Plain")![0]["EN-US"]);
        Assert.Equal("packed", LoadThroughRoutine(t, "Data/Both")![0]["EN-US"]);
        Assert.Equal("packed", CSVLoader.HardLoadCSV("Data/Both")![0]["EN-US"]);
        // Null although the text sheet was loaded above: the direct load accepts the packed form
        // alone.
        Assert.Null(CSVLoader.HardLoadCSV("Data/Plain"));

        // Once loaded a sheet is not read again; a missing one is retried on every load.
        File.WriteAllText(Path.Combine(root, "Data", "Plain.csv"), "Language,EN-US\nk1,changed\n");
        Assert.Equal("from text", LoadThroughRoutine(t, "Data/Plain")![0]["EN-US"]);
        // A missing sheet comes back as an empty list and is not cached, so the file written
        // afterwards is found by the next load.
        Assert.Empty(LoadThroughRoutine(t, "Data/Missing")!);
        Assert.Null(CSVLoader.GetCsvSheet("Data/Missing"));
        File.WriteAllText(Path.Combine(root, "Data", "Missing.csv"), "Language,EN-US\nk1,late\n");
        Assert.Equal("late", LoadThroughRoutine(t, "Data/Missing")![0]["EN-US"]);
    }
}
