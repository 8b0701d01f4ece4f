using Zelq.Game.Core.Timing;

namespace Zelq.Game.Online.Wire;

/// <summary>Reads the events between two dates; each date's fields are written as they stand, without conversion to UTC.</summary>
public sealed class GetDateEventRequest : OnlineRequestCommon
{
    public DateTime startTime;
    public DateTime endTime;

    public GetDateEventRequest() { }

    public GetDateEventRequest(DateTime startTime, DateTime endTime)
    {
        this.startTime = startTime;
        this.endTime = endTime;
    }

    public override string ToString() =>
        "startTime=" + TimerUtility.GetRfc3339FromDate(startTime) + "&endTime=" + TimerUtility.GetRfc3339FromDate(endTime);
}
