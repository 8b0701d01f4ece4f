namespace Zelq.Game.Localization;

/// <summary>Turns a cached sheet into row models.</summary>
public static class CsvModelLoader
{
    /// <summary>One model per row of <paramref name="sheet"/>; empty when the sheet is not loaded.</summary>
    public static List<object> LoadModel<T>(string sheet) where T : CsvModel, new()
    {
        var models = new List<object>();
        var records = CSVLoader.GetCsvSheet(sheet);
        if (records == null) return models;
        foreach (var record in records)
            models.Add(new T().LoadData(record));
        return models;
    }
}
