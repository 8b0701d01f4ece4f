namespace Zelq.Server.Api.Wire;

/// <summary>The part of the prize pool set aside for tickets with <see cref="Hits"/> matching numbers.</summary>
internal sealed record FairShareBody(int Hits, decimal Share);
