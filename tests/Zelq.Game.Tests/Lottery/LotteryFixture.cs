/*
 * Starts a test host on a temporary folder, adds the managers a test asks for, and steps game time
 * until they have loaded. Tests then build an event with Event, file it with Current, Previous or
 * Future, and add tickets with Ticket. These helpers write straight into the book's internal
 * lists, which stay as the test left them because the book's own component is disabled. Views go
 * under Canvas, and Ready marks the book as loaded.
 */
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Testing;

namespace Zelq.Game.Tests.Lottery;

/// <summary>
/// A headless host with the event book and the shipped English texts, and helpers that put events
/// and tickets into the book the way the refresh cycle leaves them.
/// </summary>
public sealed class LotteryFixture : IDisposable
{
    /// <summary>
    /// The host gets its paths from this folder, so the folder has to outlive it.
    /// </summary>
    private readonly TempFolder folder = new("zelq-lottery-");

    public LotteryFixture(DateTimeOffset? start = null, bool texts = true, bool save = false)
    {
        T = new TestHost(new GameHostOptions { Paths = folder.AppPaths }, start);
        Managers = T.Host.PersistentRoot.AddChild(new Node("Managers"));
        Book = Managers.AddComponent(new LotteryManager());
        // The tests fill the book by hand; its refresh cycle stays off.
        Book.enabled = false;
        // The culture is fixed so that the expected English texts do not depend on the machine's
        // settings.
        if (texts) Managers.AddComponent(new LocalizationManager { deviceCulture = () => CultureInfo.GetCultureInfo("en-US") });
        if (texts || save) Managers.AddComponent<CsvLoadingManager>();
        if (save) Managers.AddComponent<SaveManager>();
        // Loading takes several frames. Waiting here makes a failed load show up in the
        // constructor and not later as a missing instance in some test.
        if (texts) Assert.True(T.StepUntil(() => LocalizationManager.instance!.localizationManagerLoaded, maxGameSeconds: 5));
        if (save) Assert.True(T.StepUntil(() => SaveManager.exists, maxGameSeconds: 5));
        Canvas = T.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
    }

    /// <summary>
    /// Needs a fixture created with save: true; without it there is no save object to read.
    /// </summary>
    public PlayerProfileSave Profile => SaveManager.instance!.saveObject!.playerProfile;

    public TestHost T { get; }
    public Node Managers { get; }
    public LotteryManager Book { get; }
    public CanvasView Canvas { get; }
    public DateTime Now => TimerUtility.CurrentTime;

    public static string Text(string key) => LocalizationManager.instance!.GetString(key);

    public void Ready() => Book.SetState(LotteryState.FullyLoaded);

    /// <summary>An event whose draw is <paramref name="drawIn"/> seconds away, registration open until a minute before.</summary>
    public LotteryEvent Event(string id, LotteryType type = LotteryType.Daily, double drawIn = 600, int[]? numbers = null,
        int price = 10, int pool = 1_000_000, double registrationOpenedAgo = 600) =>
        new([0.8f, 0.11f, 0.06f, 0.03f])
        {
            id = id,
            type = type,
            eventStartTime = Now.AddSeconds(drawIn),
            registrationStartTime = Now.AddSeconds(-registrationOpenedAgo),
            registrationEndTime = Now.AddSeconds(drawIn - 60),
            winningNumbers = numbers,
            ticketPrice = price,
            prizePool = pool,
        };

    /// <summary>
    /// Hands back the same event, so a call can be nested as in Current(Event("d")) and the id read
    /// from the result.
    /// </summary>
    public LotteryEvent Current(LotteryEvent e)
    {
        Book.currentEventsInternal.Add(e);
        return e;
    }

    public LotteryEvent Previous(LotteryEvent e)
    {
        Book.previousEventsInternal.Add(e);
        return e;
    }

    public LotteryEvent Future(LotteryEvent e)
    {
        Book.futureEventsInternal.Add(e);
        return e;
    }

    /// <summary>
    /// Ids follow the number of tickets in the book, t0, t1 and so on, so they stay unique as long
    /// as none is removed. The event id is not checked against the book.
    /// </summary>
    public LotteryTicket Ticket(string eventId, params int[] numbers)
    {
        var ticket = new LotteryTicket { id = "t" + Book.allTicketsInternal.Count, lotteryId = eventId, numbers = numbers };
        Book.allTicketsInternal.Add(ticket);
        return ticket;
    }

    public void Dispose()
    {
        // The host goes first because it works with files in the folder that is deleted next.
        T.Dispose();
        folder.Dispose();
    }
}
