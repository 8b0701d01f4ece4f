using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Tests.Hosting;

/// <summary>
/// The background loop on a fake clock whose tick is ten minutes: every draw it makes on time comes
/// from sleeping until that draw, and every draw a management change brings forward from being woken.
/// </summary>
public sealed class LotteryLoopTests : IAsyncLifetime
{
    private FakeTimeProvider clock = null!;
    private readonly DirectoryInfo directory = Directory.CreateTempSubdirectory("zelq-loop-");
    private ZelqServer server = null!;

    private LotteryEngine Engine => server.Services.GetRequiredService<LotteryEngine>();
    private Zelq.Server.Hosting.Health.SchedulerStatus Status => server.Services.GetRequiredService<Zelq.Server.Hosting.Health.SchedulerStatus>();

    /// <summary>Starts the server and returns when its loop's first sleep would end.</summary>
    private async Task<DateTimeOffset> StartAsync(string profile, DateTimeOffset at)
    {
        clock = new FakeTimeProvider(at);
        server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
        StoragePath = Path.Combine(directory.FullName, "zelq.db"),
        ScheduleProfile = profile,
        TimeProvider = clock,
            Settings = new Dictionary<string, string?> { ["Schedule:TickSeconds"] = "600" },
        });
        return await SleptAsync(0);
    }

    // The clock moves only once the loop's timer is set: one set after the move would count from it.
    private Task<DateTimeOffset> SleptAsync(long count) => Status.SleptAsync(count).WaitAsync(TimeSpan.FromSeconds(10));

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        directory.Delete(recursive: true);
    }

    /// <summary>Moves the clock to <paramref name="at"/> and waits, pass by pass, until the event starting then is drawn.</summary>
    private async Task<EventRecord> DrawnAtAsync(DateTimeOffset at)
    {
        var pass = Engine.NextPassFinished;
        clock.SetUtcNow(at);
        for (int i = 0; i < 20; i++)
        {
            // Drawn and settled in one pass.
            var e = (await server.Store.GetEventsStartingBetweenAsync(at.UtcDateTime, at.UtcDateTime, 10)).SingleOrDefault();
            if (e?.DrawnAt != null) return e;
            // Only a pass draws: a loop that never wakes times this out.
            await pass.WaitAsync(TimeSpan.FromSeconds(10));
            pass = Engine.NextPassFinished;
        }
        throw new InvalidOperationException($"the event at {at:HH:mm} was not drawn");
    }

    [Fact]
    public async Task The_loop_sleeps_until_the_next_draw_rather_than_a_tick()
    {
        // Every minute, sales open until the draw: the first is due half a minute after the start.
        Assert.Equal(ServerFixture.Start.AddSeconds(30), await StartAsync("fast", ServerFixture.Start));
        var drawn = await DrawnAtAsync(ServerFixture.Start.AddSeconds(30));
        Assert.Equal(ServerFixture.Start.AddSeconds(30).UtcDateTime, drawn.DrawnAt);
        // Asleep again until the next minute's draw.
        Assert.Equal(ServerFixture.Start.AddSeconds(90), await SleptAsync(1));
    }

    [Fact]
    public async Task A_management_change_wakes_the_loop_for_a_draw_sooner_than_its_sleep()
    {
        // Before the profile's range: its first draws are months ahead, their sales not open, so a new
        // configuration replaces them. Nothing is due for long: the loop sleeps its longest, the tick.
        var at = new DateTimeOffset(2019, 6, 1, 0, 0, 30, TimeSpan.Zero);
        Assert.Equal(at.AddMinutes(10), await StartAsync("standard", at));
        Assert.Equal(new DateTimeOffset(2020, 1, 1, 19, 59, 0, TimeSpan.Zero), await Engine.NextDueAsync(at));
        var daily = (await server.Store.GetConfigsAsync(null)).Single(c => c.Type == LotteryTypes.Daily);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/management/v1/event/configuration")
        {
            Content = ServerFixture.Json(new
            {
                appId = daily.AppId,
                type = daily.Type,
                extra = new { name = daily.Name, ticketPrice = daily.TicketPrice, prizePool = daily.PrizePool },
                registrationRange = new { startTimeShift = "10m", endTimeShift = "1m" },
                schedule = new { cron = "3 0 * * *", writeAheadCount = 1, cronRangeStart = "2019-01-01T00:00:00Z", cronRangeEnd = "2030-01-01T00:00:00Z" },
            }),
        };
        request.Headers.Add("X-Api-Key", server.ManagementApiKey);
        var sleeps = Status.LastSleep.Count;
        (await http.SendAsync(request)).EnsureSuccessStatusCode();
        // Woken by the change, the loop sleeps until the new draw's sales close.
        Assert.Equal(at.AddSeconds(90), await SleptAsync(sleeps));

        var start = at.AddSeconds(150);
        var drawn = await DrawnAtAsync(start);
        Assert.Equal(start.UtcDateTime, drawn.DrawnAt);
    }
}
