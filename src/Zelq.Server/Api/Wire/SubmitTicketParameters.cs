/*
 * Carries one ticket submission: the numbers and a lottery id are required, while the
 * registration, weekly and client fields may be null.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record SubmitTicketParameters
{
    public required IReadOnlyList<int> Numbers { get; init; }
    public required string LotteryId { get; init; }
    public string? RegistrationId { get; init; }
    public string? WeeklyLotteryId { get; init; }
    public string? WeeklyRegistrationId { get; init; }
    public string? UserId { get; init; }
    public string? AppId { get; init; }
    public string? Version { get; init; }
}
