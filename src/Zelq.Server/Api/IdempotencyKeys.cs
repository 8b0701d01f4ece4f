using Microsoft.AspNetCore.Http;
using Zelq.Server.Api.Http;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// Reads the Idempotency-Key header of a money move. The game sends one per move and keeps it across
/// its retries; the store answers a key it has seen with the first outcome.
/// </summary>
internal static class IdempotencyKeys
{
    public const string Header = "Idempotency-Key";
    public const int MaxLength = 100;
    public const string ConflictMessage = "This Idempotency-Key was used before with another request.";

    /// <summary>Declares the optional header on a money move's endpoint.</summary>
    public static TBuilder WithIdempotencyKey<TBuilder>(this TBuilder builder) where TBuilder : Microsoft.AspNetCore.Builder.IEndpointConventionBuilder =>
        builder.WithHeader(Header, "One key per money move, the same across its retries: a repeat is answered with the first outcome.", required: false)
            .ProducesEndpointError(StatusCodes.Status422UnprocessableEntity);

    /// <summary>The key (null when none is sent), or the 400 to answer for a malformed one.</summary>
    public static (IdempotencyKey? Key, string? Error) Read<TRequest>(HttpRequest request, string scope, TRequest what)
    {
        var values = request.Headers[Header];
        if (values.Count == 0) return (null, null);
        var key = values.Count == 1 ? values[0] : null;
        if (string.IsNullOrEmpty(key) || key.Length > MaxLength || key.Any(ch => ch is < '!' or > '~'))
            return (null, $"{Header} must be 1 to {MaxLength} visible ASCII characters.");
        return (new IdempotencyKey(scope, key, SecretCompare.Hash(ApiJson.Serialize(what))), null);
    }
}
