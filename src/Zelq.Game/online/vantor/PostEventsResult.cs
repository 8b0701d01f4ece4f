namespace Zelq.Game.Online.Vantor;

/// <summary>The analytics endpoint's answer to an accepted batch.</summary>
public sealed class PostEventsResult
{
    public int Total;
    public int FailedTotalCount;
    public List<EventResult>? Events;
}
