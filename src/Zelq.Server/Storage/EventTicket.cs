namespace Zelq.Server.Storage;

/// <summary>One ticket of an event as the public ticket list shows it: id and packed numbers, no owner.</summary>
public readonly record struct EventTicket(long Id, long PackedNumbers);
