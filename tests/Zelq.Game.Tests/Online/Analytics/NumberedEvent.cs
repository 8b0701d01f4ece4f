using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Tests.Online.Analytics;

/// <summary>A test event record with one field of its own.</summary>
public sealed class NumberedEvent : EventObject
{
    public int n;
}
