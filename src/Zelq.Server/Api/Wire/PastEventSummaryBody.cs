namespace Zelq.Server.Api.Wire;

/// <summary>The published result of the last draw of one type.</summary>
internal sealed record PastEventSummaryBody(string Type, string EndTime, int TicketPrice, int PrizePool, int[] Numbers, IReadOnlyList<PastEventSummaryBody.WinnerGroup> WinnerGroups)
{
    /// <summary>One tier; <see cref="Name"/> holds exactly one number, the tier's hits.</summary>
    internal sealed record WinnerGroup(string Name, int Number, long Reward);
}
