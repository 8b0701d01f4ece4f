namespace Zelq.Game.Online.Wire;

/// <summary>Parameters of "SubmitTicketFunction": one purchase for the daily and the weekly draw.</summary>
public sealed record SubmitTicketParameters(
    List<int> Numbers,
    string LotteryId,
    string RegistrationId,
    string WeeklyLotteryId,
    string WeeklyRegistrationId,
    string UserId,
    string AppId,
    string Version);
