using System.Text;
using Zelq.Game.Localization;

namespace Zelq.Tools.Data;

/// <summary>Writes the packed sheet form that <see cref="CSVLoader.LoadFromBinary"/> reads.</summary>
public static class PackedSheetWriter
{
    /// <summary>The packed form of a sheet, headers taken from the first row. Values are written as they are.</summary>
    public static string GetSaveString(IReadOnlyList<CSVData> list)
    {
        if (list.Count == 0) return "";
        var headers = list[0].GetKeys();
        var sb = new StringBuilder();
        foreach (var header in headers)
            sb.Append(header).Append(CSVLoader.EntrySeparator);
        sb.Append(CSVLoader.LineSeparator);
        foreach (var record in list)
        {
            foreach (var header in headers)
                sb.Append(record[header]).Append(CSVLoader.EntrySeparator);
            sb.Append(CSVLoader.LineSeparator);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A copy of the rows with every non-empty value that equals the same column of the row above
    /// replaced by the repeat marker, as the packed form stores them.
    /// </summary>
    public static List<CSVData> MarkRepeats(IReadOnlyList<CSVData> list)
    {
        var result = new List<CSVData>(list.Count);
        var last = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var record in list)
        {
            var packed = new CSVData();
            foreach (var key in record.GetKeys())
            {
                var value = record[key];
                bool repeat = value.Length > 0 && result.Count > 0 && last.TryGetValue(key, out var above) && above == value;
                packed.Set(key, repeat ? CSVLoader.RepeatString : value);
                last[key] = value;
            }
            result.Add(packed);
        }
        return result;
    }
}
