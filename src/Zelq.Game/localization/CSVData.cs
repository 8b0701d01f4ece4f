namespace Zelq.Game.Localization;

/// <summary>One row of a data sheet: cell values by column header, headers kept in sheet order.</summary>
public sealed class CSVData
{
    private readonly List<string> keys = new();
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public IReadOnlyList<string> GetKeys() => keys;

    public void Set(string key, string value)
    {
        if (!values.ContainsKey(key)) keys.Add(key);
        values[key] = value;
    }

    public bool ContainsKey(string key) => values.ContainsKey(key);

    /// <summary>The cell of <paramref name="key"/>, or "" when the row has no such column.</summary>
    public string this[string key] => values.TryGetValue(key, out var v) ? v : "";

    /// <summary>The cell of <paramref name="key"/>, or null when the row has no such column.</summary>
    public string? GetData(string key) => values.TryGetValue(key, out var v) ? v : null;

    public override string ToString() => string.Join(", ", keys.Select(k => $"{k}={values[k]}"));
}
