/*
 * Runs the number statistics and player results pages against an in-process server. The server and
 * the game share the fixture's clock, so moving that clock makes draws due on both sides. A test
 * sets the page's client delegate, opens the popup and steps frames until the read has filled the
 * page or a status text appears.
 */
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Lottery;
using Zelq.Game.Online;
using Zelq.Game.Platform.Hosted;
using Zelq.Game.Tests.Ui;
using Zelq.Server;
using Zelq.Testing;

namespace Zelq.Game.Tests.Lottery;

/// <summary>The statistics and "My results" pages reading the real server, and what they say when they cannot.</summary>
public sealed class ToolScreenTests : IDisposable
{
    private readonly UiFixture f = new();
    private readonly CanvasView canvas;
    /// <summary>
    /// Stays null in tests that never call Server(), so Dispose has to allow for that.
    /// </summary>
    private InProcessServer? server;

    public ToolScreenTests() => canvas = f.Host.SceneRoot.AddChild(new CanvasView("Canvas"));

    public void Dispose()
    {
        // The game side is disposed first, so it stops before the server it reads from goes away.
        f.Dispose();
        server?.Dispose();
    }

    private InProcessServer Server() =>
        server = InProcessServer.Start(new ZelqServerOptions { ScheduleProfile = "demo", TimeProvider = f.T.Clock }, runDueWork: true,
            folderPrefix: "zelq-tool-screens-");

    /// <summary>Draws the first open daily event with <paramref name="numbers"/> and settles it, on the game's clock.</summary>
    private void DrawDaily(int[] numbers)
    {
        // Needs Server() to have been called. The clock is moved to the event's start before the
        // draw is recorded, and the due work runs last because it settles what was recorded.
        var store = server!.Server.Store;
        var daily = store.GetUnsettledEventsAsync().GetAwaiter().GetResult().First(e => e.Type == "zelqDailyLottery");
        f.T.Clock.SetUtcNow(daily.EventStart);
        store.RecordDrawAsync(daily.Seq, numbers, daily.EventStart).GetAwaiter().GetResult();
        server.Server.RunDueWorkAsync().GetAwaiter().GetResult();
    }

    private T Await<T>(Task<T> task)
    {
        // Keeps the game stepping while the task runs instead of blocking on it. Once it has
        // completed, GetResult returns at once or rethrows the task's own exception.
        Assert.True(f.T.StepUntil(() => task.IsCompleted, 60), "the server did not answer");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Gives null for a hidden status as well as a missing one, so Assert.Null means that no
    /// message is showing.
    /// </summary>
    private static string? Status(ToolScreen screen) => screen.status is { activeSelf: true } s ? s.Text : null;

    public static TheoryData<string> Screens => [NumberStatisticsScreenBuilder.Name, PlayerResultsScreenBuilder.Name];

    private ToolScreen Build(string name) =>
        name == NumberStatisticsScreenBuilder.Name ? NumberStatisticsScreenBuilder.Build(canvas) : PlayerResultsScreenBuilder.Build(canvas);

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_page_opened_before_the_game_is_online_says_the_server_cannot_be_reached(string name)
    {
        var screen = Build(name);
        // A null client is how the page learns that the game is not online yet.
        screen.client = () => null;
        screen.OpenPopup();
        f.T.Frames(2);
        Assert.Equal(UiFixture.Text("string_tools_unreachable"), Status(screen));
    }

    [Fact]
    public void The_statistics_page_shows_the_drawn_numbers_and_reads_anew_for_the_other_lottery()
    {
        var server = Server();
        DrawDaily([1, 2, 3, 4, 5, 6]);

        var screen = NumberStatisticsScreenBuilder.Build(canvas);
        screen.client = () => new PlayerToolsClient(server.BaseUrl, null);
        screen.OpenPopup();
        // No frame has run since opening, so the read cannot have been applied and the waiting
        // text must already be there.
        Assert.Equal(UiFixture.Text("string_connecting"), Status(screen));
        Assert.True(f.T.StepUntil(() => screen.data != null, 60), Status(screen));
        Assert.Null(Status(screen));
        Assert.Equal(1, screen.data!.totalDraws);
        // Drawn numbers stand above the rest of the chart.
        Assert.True(screen.bars[0].SizeDelta.Y > screen.bars[10].SizeDelta.Y);

        screen.weeklyTab!.Click();
        // The daily figures are dropped with the click itself, so they never stand under the
        // weekly tab while the new read runs.
        Assert.Null(screen.data);
        Assert.True(f.T.StepUntil(() => screen.data != null, 60), Status(screen));
        // Zero, because only a daily draw was recorded; the count of 1 from before must not carry
        // over.
        Assert.Equal((LotteryType.Weekly, 0), (screen.type, screen.data!.totalDraws));
    }

    [Fact]
    public void My_results_reads_with_the_players_session_and_a_refused_read_says_so()
    {
        var server = Server();
        var session = new HostedBackendClient(server.BaseUrl + "/hosted/v1");
        // Creates the account, so the player has no tickets and the totals read below are zero.
        var login = Await(session.LoginWithCustomIdAsync("tool-screens", createAccount: true, new string('a', 43)));
        Assert.Null(login.Error);

        var screen = PlayerResultsScreenBuilder.Build(canvas);
        screen.client = () => new PlayerToolsClient(server.BaseUrl, session);
        screen.OpenPopup();
        Assert.True(f.T.StepUntil(() => screen.results != null, 60), Status(screen));
        Assert.Null(Status(screen));
        Assert.Equal(0, screen.results!.total);
        Assert.Equal("0", screen.ticketsBought!.Text);
        Assert.True(screen.emptyText!.activeSelf);

        // Without the session the server refuses: the page says so instead of showing stale totals as new.
        screen.ClosePopup();
        screen.client = () => new PlayerToolsClient(server.BaseUrl, null);
        screen.OpenPopup();
        Assert.True(f.T.StepUntil(() => Status(screen) == UiFixture.Text("string_tools_unreachable"), 60), Status(screen));
        // The first visit had loaded results, so null here shows that reopening cleared them.
        Assert.Null(screen.results);
    }
}
