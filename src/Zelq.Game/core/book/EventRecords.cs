using Zelq.Engine;
using Zelq.Game.Core.Model;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Core.Book;

/// <summary>Turns the backend's event records into book events.</summary>
internal static class EventRecords
{
    /// <summary>Builds events from backend records; a record that cannot become an event is logged and skipped.</summary>
    public static List<LotteryEvent> Build(LotteryManager book, IEnumerable<GetOneEventResponse?>? records, string what)
    {
        var events = new List<LotteryEvent>();
        foreach (var record in records ?? [])
        {
            if (record == null) continue;
            if (string.IsNullOrEmpty(record.id))
            {
                Log.Warning($"A {what} record without an id was skipped.");
                continue;
            }
            try
            {
                events.Add(book.GetLotteryEventFromOneResponse(record));
            }
            catch (FormatException e)
            {
                Log.Warning($"The {what} record '{record.id}' was skipped: {e.Message}");
            }
        }
        return events;
    }
}
