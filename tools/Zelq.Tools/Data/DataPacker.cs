using System.Text;
using Zelq.Game.Localization;

namespace Zelq.Tools.Data;

/// <summary>
/// Writes the packed form of every CSV sheet in a data folder ("Localization.csv" gives
/// "LocalizationBinary.bytes" beside it). The game prefers a packed sheet over its CSV, so run this
/// again after editing a CSV, or delete the packed file.
/// </summary>
public static class DataPacker
{
    public const string PackedExtension = ".bytes";

    /// <summary>Packs the folder's sheets; 0 when all were written, 1 after any error (reported on <paramref name="output"/>).</summary>
    public static int Run(string contentDataDir, TextWriter output)
    {
        if (!Directory.Exists(contentDataDir))
        {
            output.WriteLine($"error: the data folder '{contentDataDir}' does not exist.");
            return 1;
        }
        var sheets = Directory.GetFiles(contentDataDir, "*.csv").Order(StringComparer.Ordinal).ToArray();
        if (sheets.Length == 0)
        {
            output.WriteLine($"error: '{contentDataDir}' holds no .csv sheets.");
            return 1;
        }
        int failures = 0;
        foreach (var sheet in sheets)
        {
            try
            {
                var target = Pack(sheet, out int rows);
                output.WriteLine($"{Path.GetFileName(sheet)}: {rows} rows -> {Path.GetFileName(target)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                output.WriteLine($"error: {Path.GetFileName(sheet)}: {e.Message}");
                failures++;
            }
        }
        return failures == 0 ? 0 : 1;
    }

    private static string Pack(string csvFile, out int rowCount)
    {
        var rows = CSVLoader.LoadFromText(File.ReadAllText(csvFile, Encoding.UTF8));
        if (rows.Count == 0) throw new InvalidDataException("the sheet has no data rows.");

        // Every packed row carries every column, so a short first row does not cut columns off.
        var headers = rows.SelectMany(r => r.GetKeys()).Distinct(StringComparer.Ordinal).ToList();
        var full = new List<CSVData>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var record = new CSVData();
            foreach (var header in headers)
            {
                var value = rows[i][header];
                Check(header, i, value);
                record.Set(header, value);
            }
            full.Add(record);
        }

        var target = Path.Combine(Path.GetDirectoryName(csvFile)!,
            Path.GetFileNameWithoutExtension(csvFile) + CSVLoader.PackedSuffix + PackedExtension);
        var temp = target + ".tmp";
        File.WriteAllText(temp, PackedSheetWriter.GetSaveString(PackedSheetWriter.MarkRepeats(full)), new UTF8Encoding(false));
        File.Move(temp, target, overwrite: true);
        rowCount = full.Count;
        return target;
    }

    // Characters the packed form uses for its own structure cannot appear in a cell or header.
    private static void Check(string header, int row, string value)
    {
        foreach (var text in new[] { header, value })
        {
            if (text.Contains(CSVLoader.EntrySeparator) || text.Contains(CSVLoader.LineSeparator))
                throw new InvalidDataException($"row {row + 2}, column '{header}' contains a separator character (U+2551 or U+2588).");
        }
        if (value == CSVLoader.RepeatString)
            throw new InvalidDataException($"row {row + 2}, column '{header}' is the repeat marker '{CSVLoader.RepeatString}' itself.");
    }
}
