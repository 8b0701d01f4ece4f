namespace Zelq.Game.Localization;

/// <summary>The sheet cache and content folder of one host, so every host loads its own data.</summary>
internal sealed class CsvLoaderState
{
    public readonly Dictionary<string, List<CSVData>> loadedCsv = new(StringComparer.Ordinal);

    public string contentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
}
