namespace Zelq.Game.Online.Wire;

/// <summary>Values of <see cref="StatusResponse.code"/>; callers compare with 200 and 401.</summary>
public enum OnlineStatusCode
{
    Success = 200,
    NotEnoughCoins = 401,
    TicketAlreadyExists = 402,
    NoSuchEvent = 403,
    RegistrationEnded = 405,
    DuplicateData = 406,
    CorruptedData = 448,
    ServerError = 449,
    Exception = 450,
    Debug = 999,
}
