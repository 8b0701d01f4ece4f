namespace Zelq.Server.Lottery;

/// <summary>The event type keys; each is also the title-data key of its last draw's summary.</summary>
public static class LotteryTypes
{
    public const string Daily = "zelqDailyLottery";
    public const string Weekly = "zelqWeeklyLottery";
}
