namespace Zelq.Game.Online.Vantor;

/// <summary>What the analytics endpoint did with one event of a batch.</summary>
public sealed class EventResult
{
    public string? Result;
}
