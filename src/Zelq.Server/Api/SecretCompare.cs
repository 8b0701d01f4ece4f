using System.Security.Cryptography;
using System.Text;

namespace Zelq.Server.Api;

/// <summary>Constant-time comparison of presented keys with the configured ones.</summary>
internal static class SecretCompare
{
    public static bool Matches(string? presented, string expected)
    {
        if (presented is null || expected.Length == 0) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(presented), Encoding.UTF8.GetBytes(expected));
    }

    /// <summary>A random token for the URL or a header, and the hash under which it is stored.</summary>
    public static (string Token, string Hash) NewToken()
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return (token, Hash(token));
    }

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
