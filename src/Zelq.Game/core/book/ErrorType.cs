namespace Zelq.Game.Core.Book;

/// <summary>Bits of what the last refresh failed to load; <see cref="None"/> alone means no failure.</summary>
[Flags]
public enum ErrorType
{
    None = 1,
    ProcessCurrentTickets = 2,
    LoadAllTickets = 4,
    LoadCurrentEvents = 8,
    LoadEventsByDate = 16,
    DownloadLastWinnerStats = 32,
}
