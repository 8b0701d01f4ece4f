namespace Zelq.Server.Api.Wire;

/// <summary>One page of an event's tickets; <see cref="Next"/> is the "after" of the next page, null on the last.</summary>
internal sealed record FairTicketPageBody(IReadOnlyList<FairTicketBody> Tickets, long? Next);
