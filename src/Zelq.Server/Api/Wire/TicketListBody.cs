namespace Zelq.Server.Api.Wire;

/// <summary>A stored ticket list: the player's tickets grouped by event.</summary>
internal sealed record TicketListBody(IReadOnlyList<TicketListBody.EventTickets> Lotteries)
{
    internal sealed record EventTickets(string Id, IReadOnlyList<Attempt> Attempts);

    internal sealed record Attempt(string Id, int[] Numbers, long Win, int Status);
}
