namespace Zelq.Server.Storage;

/// <summary>A validated ticket purchase for one player.</summary>
public sealed record SubmitTicketCommand(
    long PlayerId,
    int[] Numbers,
    string DailyEventId,
    string DailyRegistrationId,
    string? WeeklyEventId,
    string? WeeklyRegistrationId,
    string DailyType,
    string WeeklyType,
    DateTime Now);
