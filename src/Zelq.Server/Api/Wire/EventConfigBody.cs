/*
 * Describes a recurring lottery: the game's parameters, the registration period as shifts, and a
 * cron schedule with its range. Required members must be in the JSON, while the others fall back
 * to the initial values given here. Shifts, cron and range are plain texts, and nothing in these
 * records checks their format.
 */
namespace Zelq.Server.Api.Wire;

/// <summary>An event configuration as the management API reads and writes it.</summary>
internal sealed record EventConfigBody
{
    public required string AppId { get; init; }
    public required string Type { get; init; }
    public required ExtraBody Extra { get; init; }
    public required RegistrationBody RegistrationRange { get; init; }
    public required ScheduleBody Schedule { get; init; }

    internal sealed record ExtraBody
    {
        public string? Name { get; init; }
        public string? NotifyUrl { get; init; }
        /// <summary>
        /// These defaults apply when a request leaves the member out, so changing one changes what
        /// such requests mean.
        /// </summary>
        public int TicketPrice { get; init; } = 250;
        public int NumberPoolSize { get; init; } = 49;
        public int UserPickPoolSize { get; init; } = 6;
        public int PrizePool { get; init; } = 2000000;
        /// <summary>
        /// Null when left out, which differs from an empty list.
        /// </summary>
        public IReadOnlyList<HitCategoryBody>? WinShare { get; init; }
    }

    internal sealed record HitCategoryBody
    {
        public required int HitCategory { get; init; }
        public required float Share { get; init; }
    }

    internal sealed record RegistrationBody
    {
        public required string StartTimeShift { get; init; }
        public required string EndTimeShift { get; init; }
    }

    internal sealed record ScheduleBody
    {
        public required string Cron { get; init; }
        public int WriteAheadCount { get; init; } = 1;
        public required string CronRangeStart { get; init; }
        public required string CronRangeEnd { get; init; }
    }
}
