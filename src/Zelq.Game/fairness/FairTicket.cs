namespace Zelq.Game.Fairness;

/// <summary>A ticket of the public list: its id and six numbers ascending, no owner.</summary>
public sealed record FairTicket
{
    public long id { get; init; }
    public int[] numbers { get; init; } = [];
}
