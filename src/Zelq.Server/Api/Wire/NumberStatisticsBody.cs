namespace Zelq.Server.Api.Wire;

/// <summary>Statistics of one lottery type: one reading per window of newest draws, and the draws since each number last came out.</summary>
internal sealed record NumberStatisticsBody(string Type, int TotalDraws, IReadOnlyList<NumberStatisticsBody.WindowBody> Windows, IReadOnlyList<int?> DrawsSinceSeen)
{
    /// <summary><c>Window</c> is the number of newest draws asked for, or 0 for all of them.</summary>
    internal sealed record WindowBody(int Window, int Draws, IReadOnlyList<int> Counts, IReadOnlyList<int> Hottest, IReadOnlyList<int> Coldest,
        int DegreesOfFreedom, double? ChiSquare, double? PValue);
}
