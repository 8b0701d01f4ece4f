namespace Zelq.Server.Api.Wire;

/// <summary>A ticket as the public list shows it: no owner, numbers ascending.</summary>
internal sealed record FairTicketBody(long Id, int[] Numbers);
