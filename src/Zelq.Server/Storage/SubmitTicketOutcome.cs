namespace Zelq.Server.Storage;

/// <summary>What became of a purchase; ticket ids and the balance are set when it was accepted, the limit when it was reached.</summary>
public sealed record SubmitTicketOutcome(SubmitTicketStatus Status, long DailyTicketId = 0, long? WeeklyTicketId = null, long CoinsAfter = 0, int DailyLimit = 0);
