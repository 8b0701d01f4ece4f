namespace Zelq.Server.Api.Wire;

/// <summary>One paid tier of a settled draw: each winner got <see cref="PrizeEach"/>.</summary>
internal sealed record FairTierBody(int Hits, int Winners, long PrizeEach);
