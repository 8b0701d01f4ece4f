using Zelq.Engine;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;

namespace Zelq.Game.Core.Book;

/// <summary>
/// The daily reset of the ad counters: due from the next local midnight after the first start, and
/// done by start-up only. A reset schedules no new moment, so every later start resets again.
/// </summary>
internal static class AdCounterReset
{
    /// <summary>Whether the scheduled reset moment has passed; changes nothing.</summary>
    public static bool IsDue()
    {
        long next = SaveManager.instance?.saveObject?.ps.nextAdReset ?? 0;
        return next != 0 && TimerUtility.CurrentTs >= next;
    }

    /// <summary>Resets the counters when the moment has passed, and schedules the moment when none is.</summary>
    public static void ApplyAtStartup(SaveManager saves)
    {
        var profile = saves.saveObject!.ps;
        if (IsDue())
        {
            profile.ticketsAds = 0;
            profile.adsSequenceIndex = 0;
            saves.RequestSave();
        }
        if (profile.nextAdReset == 0)
        {
            profile.nextAdReset = NextLocalMidnightTimestamp();
            saves.RequestSave();
        }
    }

    /// <summary>The next midnight of the device's time zone after now, in Unix seconds.</summary>
    public static long NextLocalMidnightTimestamp()
    {
        var zone = GameHost.Current?.Clock.LocalTimeZone ?? TimeZoneInfo.Local;
        var local = TimeZoneInfo.ConvertTimeFromUtc(TimerUtility.CurrentTime, zone);
        var midnight = DateTime.SpecifyKind(local.Date.AddDays(1), DateTimeKind.Unspecified);
        // Where a clock change skips midnight, the day starts at the first local time that exists.
        while (zone.IsInvalidTime(midnight)) midnight = midnight.AddMinutes(30);
        return TimerUtility.ConvertToTimestamp(TimeZoneInfo.ConvertTimeToUtc(midnight, zone));
    }
}
