namespace Zelq.Server.Api.Wire;

/// <summary>One lottery event as the game reads it; times are UTC texts with a Z.</summary>
internal sealed record EventBody(
    string Id, string AppId, string ConfigId, string Type,
    string RegistrationStartTime, string RegistrationEndTime, string EventStartTime,
    EventBody.ExtraBody Extra)
{
    /// <summary>Lottery parameters; the winning numbers appear once the draw is settled.</summary>
    internal sealed record ExtraBody(string Name, int NumberPoolSize, int UserPickPoolSize, int PrizePool, int[]? WinningNumbers, int TicketPrice);
}
