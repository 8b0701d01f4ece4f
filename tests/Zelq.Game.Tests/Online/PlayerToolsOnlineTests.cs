using System.Globalization;
using Zelq.Engine.Platform;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Economy;
using Zelq.Game.Lottery;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Notifications;
using Zelq.Server;
using Zelq.Testing;

namespace Zelq.Game.Tests.Online;

/// <summary>The player tools of the game against the real server on the game's fake clock: win notices while paused, results, statistics, the number search.</summary>
public sealed class PlayerToolsOnlineTests : IDisposable
{
    private readonly TempFolder folder = new("zelq-win-notices-");
    private readonly List<LocalNotification> shown = new();
    private OnlineFixture f = null!;
    private InProcessServer backend = null!;
    private OnlineSdk sdk = null!;
    private ZelqServer Server => backend.Server;
    private string userId = "";

    // The game's singletons are found through the host of the calling thread, so the whole test runs on one.
    private void Start()
    {
        f = new OnlineFixture(new FixedReachability(), scripted: false);
        backend = InProcessServer.Start(new ZelqServerOptions { ScheduleProfile = "demo", TimeProvider = f.Test.Clock }, runDueWork: true,
            folderPrefix: "zelq-win-notices-server-");
        ClientBackend.Real(Server.BaseUrl);
        // The desktop's own scheduler; with no notify-send on its path it logs each notice and reports it.
        var notifications = new DesktopNotificationScheduler(f.Host.Clock, searchPath: folder.Path);
        notifications.Delivered += (n, _) => { lock (shown) shown.Add(n); };
        PlatformSdks.Current.Notifications = notifications;
        GameManagers.Add(f.Host, GameManagers.Texts(), new SaveManager(), online: true).AddComponent<WinNotices>();
        Assert.True(f.Test.StepUntil(() => OnlineManager.instance!.isInitialized, 120), "start-up did not finish");
        sdk = OnlineManager.instance!.onlineSdk!;
        userId = TrackingManager.instance!.userId;
    }

    private long Vault() =>
        (Server.Store.FindPlayerAsync(userId.Replace("-", "_")).GetAwaiter().GetResult()
            ?? Server.Store.FindPlayerAsync(userId).GetAwaiter().GetResult())!.Vault;

    public void Dispose()
    {
        f?.Dispose();
        backend?.Dispose();
        folder.Dispose();
    }

    private int Shown()
    {
        lock (shown) return shown.Count;
    }

    /// <summary>Credits coins for <paramref name="tickets"/> tickets the way the offerwall does, server to server.</summary>
    private void CreditCoins(int tickets)
    {
        for (int i = 0; i < tickets; i++)
        {
            using var completed = backend.CompleteOfferAsync(userId, "daily-check-in", Guid.NewGuid().ToString()).GetAwaiter().GetResult();
            completed.EnsureSuccessStatusCode();
        }
    }

    /// <summary>Buys the lines in the open daily draw and returns its id.</summary>
    private string Buy(params int[][] lines)
    {
        var now = f.Test.Clock.GetUtcNow().UtcDateTime;
        var daily = Server.Store.GetUnsettledEventsAsync().GetAwaiter().GetResult()
            .First(e => e.Type == "zelqDailyLottery" && e.IsRegistrationOpen(now));
        foreach (var line in lines)
            Assert.Equal((200, "OK"), f.Run(() => sdk.hostedApi.SubmitTicketAsync(daily.Id, "", line), 120) is var r ? (r.code, r.message) : default);
        return daily.Id;
    }

    /// <summary>Lets the server schedule what follows the draws so far.</summary>
    private void NextEvents()
    {
        f.Test.Clock.Advance(TimeSpan.FromSeconds(1));
        Server.RunDueWorkAsync().GetAwaiter().GetResult();
    }

    /// <summary>Draws the event with the given numbers and settles it, on the shared clock.</summary>
    private void Draw(string eventId, int[] numbers)
    {
        var e = Server.Store.GetEventAsync(eventId).GetAwaiter().GetResult()!;
        f.Test.Clock.SetUtcNow(e.EventStart);
        Server.Store.RecordDrawAsync(e.Seq, numbers, e.EventStart).GetAwaiter().GetResult();
        Server.RunDueWorkAsync().GetAwaiter().GetResult();
    }

    [Fact]
    public void A_win_settled_while_paused_is_announced_once_with_its_amount_and_losses_stay_quiet()
    {
        Start();
        CreditCoins(4);
        var winning = Buy([1, 2, 3, 4, 5, 40], [20, 21, 22, 23, 24, 25]);
        f.Host.SetPaused(true);
        Draw(winning, [1, 2, 3, 4, 5, 6]);
        Assert.True(f.Test.StepUntil(() => Shown() == 1, WinNotices.PollSeconds * 3, frameSeconds: 0.5), "no notice for the win");
        var notice = shown[0];
        Assert.Equal("You won!", notice.Title);
        var vault = Vault();
        Assert.True(vault > 0);
        // Without the event book the amount reads in vouchers.
        Assert.Contains(vault.ToString(CultureInfo.InvariantCulture), notice.Text);
        Assert.Contains("daily draw", notice.Text);

        // Later polls find the same settled win and say nothing more.
        f.Test.Step(WinNotices.PollSeconds * 4, 0.5);
        Assert.Equal(1, Shown());

        // Back in the game and paused again: a draw in which the player only lost raises no notice.
        f.Host.SetPaused(false);
        f.Test.Frame();
        var losing = Buy([30, 31, 32, 33, 34, 35]);
        f.Host.SetPaused(true);
        Draw(losing, [1, 2, 3, 4, 5, 6]);
        f.Test.Step(WinNotices.PollSeconds * 3, 0.5);
        Assert.Equal(1, Shown());

        // A win while the player is in the game is for the check-tickets flow, not a notice.
        f.Host.SetPaused(false);
        f.Test.Frame();
        var inGame = Buy([1, 2, 3, 7, 8, 9]);
        Draw(inGame, [1, 2, 3, 4, 5, 6]);
        f.Test.Step(WinNotices.PollSeconds * 3, 0.5);
        Assert.Equal(1, Shown());
    }

    [Fact]
    public void The_tools_read_results_statistics_and_the_number_search_from_the_server()
    {
        Start();
        CreditCoins(2);
        var first = Buy([1, 2, 3, 4, 5, 40]);
        Draw(first, [1, 2, 3, 4, 5, 6]);
        NextEvents();
        var second = Buy([7, 8, 9, 10, 11, 12]);
        Draw(second, [40, 41, 42, 43, 44, 1]);

        var tools = f.Run(() => Task.FromResult(PlayerToolsClient.Current!));
        var results = f.Run(() => tools.GetResultsAsync(0, 10), 120)!;
        Assert.Equal(2, results.total);
        Assert.Equal((2L, 500L), (results.totals.ticketsBought, results.totals.coinsSpent));
        Assert.Equal([7, 8, 9, 10, 11, 12], results.items[0].numbers);
        Assert.Equal((0, 0, 0L), (results.items[0].hits, results.items[0].tier, results.items[0].win));
        Assert.Equal((5, 5), (results.items[1].hits, results.items[1].tier));
        Assert.Equal(Vault(), results.items[1].win);
        Assert.Equal(results.items[1].win, results.totals.moneyWon);
        Assert.Equal(DateTimeKind.Utc, results.items[1].eventStartTime.Kind);

        var stats = f.Run(() => tools.GetStatisticsAsync(LotteryType.Daily), 120)!;
        Assert.Equal(2, stats.totalDraws);
        Assert.Equal([50, 200, 0], stats.windows.Select(w => w.window));
        Assert.Equal((2, 1, 1), (stats.windows[0].counts[0], stats.windows[0].counts[5], stats.windows[0].counts[39]));
        Assert.Equal((0, 1, 0), (stats.drawsSinceSeen[0], stats.drawsSinceSeen[5], stats.drawsSinceSeen[39]));
        Assert.Null(stats.drawsSinceSeen[20]);
        Assert.Null(stats.windows[2].pValue);

        // "When did 1 last come out?": in both draws, the newest first.
        var root = f.Host.SceneRoot.AddChild(new RectView("Search"));
        var field = root.AddChild(new InputFieldView("Number"));
        var answer = root.AddChild(new TextView("Answer"));
        var search = root.AddComponent(new DrawNumberSearch { numberField = field, answer = answer });
        field.SetTextWithoutNotify("1");
        search.Find();
        Assert.True(f.Test.StepUntil(() => search.total > 0, 60), "the search did not answer");
        Assert.Equal([second, first], search.found.Select(e => e.id));
        Assert.StartsWith("1 last came out on ", answer.Text);
        Assert.EndsWith("; 2 times in the last year.", answer.Text);
        field.SetTextWithoutNotify("50");
        search.Find();
        Assert.Equal("Type a number from 1 to 49.", answer.Text);
        field.SetTextWithoutNotify("21");
        search.Find();
        Assert.True(f.Test.StepUntil(() => answer.Text.StartsWith("21 has", StringComparison.Ordinal), 60), answer.Text);
        Assert.Empty(search.found);
    }
}
