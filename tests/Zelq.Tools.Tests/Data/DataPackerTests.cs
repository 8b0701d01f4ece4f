/*
 * Runs the packer on temporary folders and checks its exit code, its log and the files it leaves.
 * One test packs copies of the shipped sheets and compares the rows from both loaders as text. The
 * other gives it one unusable folder or sheet per case and expects exit code 1, a fitting message
 * and no packed file.
 */
using Zelq.Game.Localization;
using Zelq.Tools.Data;

namespace Zelq.Tools.Tests.Data;

public class DataPackerTests
{
    private static readonly string DataDir = Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    [Fact]
    public void Packing_the_shipped_sheets_loads_back_to_the_same_rows()
    {
        var dir = Directory.CreateTempSubdirectory("zelq-pack-").FullName;
        // The packer writes beside each CSV, so it gets copies and the test's own Content folder
        // stays without packed files.
        foreach (var csv in Directory.GetFiles(DataDir, "*.csv"))
            File.Copy(csv, Path.Combine(dir, Path.GetFileName(csv)));
        var output = new StringWriter();

        Assert.Equal(0, DataPacker.Run(dir, output));

        Assert.Contains("Localization.csv", output.ToString());
        foreach (var name in new[] { "Localization", "Lottery" })
        {
            var packed = File.ReadAllText(Path.Combine(dir, name + "Binary.bytes"));
            var plain = CSVLoader.LoadFromText(File.ReadAllText(Path.Combine(dir, name + ".csv")));
            Assert.Equal(plain.Select(r => r.ToString()), CSVLoader.LoadFromBinary(packed).Select(r => r.ToString()));
        }
        // Equal rows alone would also pass if nothing had been marked; this shows that repeats
        // really were replaced.
        Assert.Contains(CSVLoader.RepeatString, File.ReadAllText(Path.Combine(dir, "LotteryBinary.bytes")));
    }

    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("", "no .csv")]
    [InlineData("k,v\nk1,a\nk2,≈\n", "repeat marker")]
    [InlineData("k,v\nk1,a║b\n", "separator")]
    [InlineData("k,v\n", "no data rows")]
    public void The_packer_refuses_what_it_cannot_pack(string? csv, string message)
    {
        var dir = Path.Combine(Directory.CreateTempSubdirectory("zelq-pack-").FullName, "Data");
        if (csv != null)
        {
            // A null csv leaves the folder missing and an empty one leaves it without sheets, so
            // both cases stop before any packing.
            Directory.CreateDirectory(dir);
            if (csv.Length > 0) File.WriteAllText(Path.Combine(dir, "Sheet.csv"), csv);
        }
        var output = new StringWriter();
        Assert.Equal(1, DataPacker.Run(dir, output));
        Assert.Contains(message, output.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "SheetBinary.bytes")));
    }
}
