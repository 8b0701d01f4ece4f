namespace Zelq.Server.Api.Wire;

/// <summary>A requested daily ticket limit; a missing or null limit asks for none.</summary>
internal sealed record SpendLimitParameters
{
    public int? DailyLimit { get; init; }
}
