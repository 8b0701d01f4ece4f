namespace Zelq.Server.Api.Wire;

/// <summary>One page of the settled draws that held a number, newest first.</summary>
internal sealed record DrawSearchBody(int Number, int Page, int PageSize, int Total, IReadOnlyList<DrawSearchBody.DrawBody> Items)
{
    internal sealed record DrawBody(string EventId, string Type, string EventStartTime, IReadOnlyList<int> WinningNumbers);
}
