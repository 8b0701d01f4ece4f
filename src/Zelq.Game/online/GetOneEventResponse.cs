namespace Zelq.Game.Online;

/// <summary>The backend's record of one lottery event; times are texts, parsed when the event is built.</summary>
public sealed class GetOneEventResponse : OnlineResultCommon
{
    public string? id;
    public string? appId;
    public string? configId;
    public string? type;
    public string? registrationStartTime;
    public string? registrationEndTime;
    public string? eventStartTime;
    public LotteryEventExtra? extra;
}
