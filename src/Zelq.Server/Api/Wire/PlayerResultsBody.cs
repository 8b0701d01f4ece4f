namespace Zelq.Server.Api.Wire;

/// <summary>One page of a player's tickets in settled draws, newest draw first, with the player's totals.</summary>
internal sealed record PlayerResultsBody(int Page, int PageSize, long Total, PlayerResultsBody.TotalsBody Totals, IReadOnlyList<PlayerResultsBody.ResultBody> Items)
{
    internal sealed record TotalsBody(long TicketsBought, long CoinsSpent, long MoneyWon);

    /// <summary><c>Tier</c> is the number of hits of a winning tier (3 to 6), else 0.</summary>
    internal sealed record ResultBody(string TicketId, string EventId, string Type, string EventStartTime, string SettledAt,
        IReadOnlyList<int> Numbers, IReadOnlyList<int> WinningNumbers, int Hits, int Tier, long Win);
}
