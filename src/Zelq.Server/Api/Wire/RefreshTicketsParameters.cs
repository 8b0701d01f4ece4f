/*
 * Carries the refresh call's parameters, each of which may be missing.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record RefreshTicketsParameters
{
    public string? AppId { get; init; }
    public string? Version { get; init; }
    public string? UserId { get; init; }
}
