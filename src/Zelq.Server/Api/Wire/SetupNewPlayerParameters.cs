/*
 * Carries the new-player setup's parameters; SkipCoins is a text, not a boolean.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record SetupNewPlayerParameters
{
    public string? UserId { get; init; }
    public string? SkipCoins { get; init; }
}
