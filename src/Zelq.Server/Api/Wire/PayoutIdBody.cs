/*
 * Identifies a payout option by type and number together, both required.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record PayoutIdBody
{
    public required string Type { get; init; }
    public required int Id { get; init; }
}
