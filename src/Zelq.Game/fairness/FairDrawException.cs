namespace Zelq.Game.Fairness;

/// <summary>The draw record could not be had: the server or beacon is unreachable or answered something unreadable.</summary>
public sealed class FairDrawException(string message, Exception? inner = null) : Exception(message, inner);
