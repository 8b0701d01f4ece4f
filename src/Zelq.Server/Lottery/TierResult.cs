namespace Zelq.Server.Lottery;

/// <summary>One prize tier of a settled draw: its winners and what they were paid together.</summary>
public sealed record TierResult(int Hits, int Winners, long Paid);
