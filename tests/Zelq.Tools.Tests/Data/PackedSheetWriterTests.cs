/*
 * Pins the exact text of the packed form, and checks that rows with marked repeats come back
 * unchanged through CSVLoader.
 */
using Zelq.Game.Localization;
using Zelq.Tools.Data;

namespace Zelq.Tools.Tests.Data;

public class PackedSheetWriterTests
{
    [Fact]
    public void Save_string_writes_every_cell_and_line_with_its_separator()
    {
        var a = new CSVData(); a.Set("a", "1"); a.Set("b", "2");
        var b = new CSVData(); b.Set("a", "3"); b.Set("b", "");
        // An empty cell still gets its separator, hence the two in a row after 3; without it later
        // columns would shift.
        Assert.Equal("a║b║█1║2║█3║║█", PackedSheetWriter.GetSaveString([a, b]));
        Assert.Equal("", PackedSheetWriter.GetSaveString([]));
    }

    [Fact]
    public void Marked_repeats_pack_and_load_back_to_the_same_rows()
    {
        var rows = CSVLoader.LoadFromText("k,v,w\nk1,same,\nk2,same,\nk3,other,x\nk4,same,x\n");
        var packed = PackedSheetWriter.MarkRepeats(rows);
        Assert.Equal(["same", "≈", "other", "same"], packed.Select(r => r["v"]));
        // The blank of k2 stays blank because empty values are not marked, while k4 repeats the x
        // of k3 and becomes the marker.
        Assert.Equal(["", "", "x", "≈"], packed.Select(r => r["w"]));
        var back = CSVLoader.LoadFromBinary(PackedSheetWriter.GetSaveString(packed));
        Assert.Equal(rows.Select(r => r.ToString()), back.Select(r => r.ToString()));
    }
}
