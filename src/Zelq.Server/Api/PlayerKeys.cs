namespace Zelq.Server.Api;

/// <summary>
/// Player ids: the game sends its id with "-" (REST headers, function parameters) and logs in to the
/// hosted service with "_" in their place; both name one stored player.
/// </summary>
internal static class PlayerKeys
{
    public const int MaxLength = 100;

    public static bool IsValid(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength) return false;
        foreach (var ch in id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.')) return false;
        return true;
    }

    public static string Normalize(string id) => id.Replace('-', '_');
}
