using Microsoft.AspNetCore.Http;

namespace Zelq.Server.Api;

/// <summary>Bounded paging of a query: <c>page</c> from 0 and <c>pageSize</c> from 1 to a maximum.</summary>
internal static class PageQuery
{
    public const int MaxPage = 10_000;

    /// <summary>The page and its size, or the message of the 400 to answer.</summary>
    public static (int Page, int Size, string? Error) Read(IQueryCollection query, int defaultSize, int maxSize)
    {
        if (!TryInt(query, "page", 0, 0, MaxPage, out var page)) return (0, 0, $"page must be a whole number from 0 to {MaxPage}.");
        if (!TryInt(query, "pageSize", defaultSize, 1, maxSize, out var size)) return (0, 0, $"pageSize must be a whole number from 1 to {maxSize}.");
        return (page, size, null);
    }

    /// <summary>An optional whole-number parameter in [min, max]; false when it is given more than once or out of range.</summary>
    public static bool TryInt(IQueryCollection query, string name, int fallback, int min, int max, out int value)
    {
        value = fallback;
        if (!query.TryGetValue(name, out var values)) return true;
        return values.Count == 1
            && int.TryParse(values[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value)
            && value >= min && value <= max;
    }
}
