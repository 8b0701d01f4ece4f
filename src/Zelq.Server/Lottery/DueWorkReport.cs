namespace Zelq.Server.Lottery;

/// <summary>What one pass of the lottery engine did.</summary>
public sealed record DueWorkReport(int Drawn, int Settled, int Scheduled);
