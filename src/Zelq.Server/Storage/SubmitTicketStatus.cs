/*
 * Tells how a purchase ended; TicketStore.OpenEvent also answers Accepted for an event open to
 * tickets.
 */
namespace Zelq.Server.Storage;

public enum SubmitTicketStatus
{
    Accepted,
    NoSuchEvent,
    RegistrationNotStarted,
    RegistrationEnded,
    NotEnoughCoins,
    TicketAlreadyExists,
    DailyLimitReached,
    IdempotencyConflict,
}
