namespace Zelq.Game.Core.Model;

/// <summary>
/// The backend's description of one event as the book needs it: its id, its type key, the three
/// time texts as sent, and the prize data (none when the record had no extra part).
/// </summary>
public sealed record LotteryEventData(
    string? id,
    string? type,
    string? registrationStartTime,
    string? registrationEndTime,
    string? eventStartTime,
    LotteryEventExtraData? extra);
