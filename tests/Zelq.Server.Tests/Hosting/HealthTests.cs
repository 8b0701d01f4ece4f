using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Tests.Hosting;

public sealed class HealthTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Health_reads_the_schema_version_from_the_database()
    {
        var response = await f.Http.GetAsync("/health");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal("ok", body["status"]!.GetValue<string>());
        Assert.Equal(SchemaMigrations.All[^1].Version, body["schemaVersion"]!.GetValue<int>());
        // This fixture drives draws by hand: there is no loop to report on.
        Assert.Null(body["schedulerLastTick"]);
    }

    [Fact]
    public async Task Health_reports_when_the_draw_loop_last_finished_a_pass()
    {
        var clock = new FakeTimeProvider(ServerFixture.Start);
        var directory = Directory.CreateTempSubdirectory("zelq-health-");
        try
        {
            await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
            {
                StoragePath = Path.Combine(directory.FullName, "zelq.db"),
                ScheduleProfile = "fast",
                TimeProvider = clock,
            });
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

            // The loop's first pass runs at start; the clock stands still, so it is stamped with the start.
            var tick = await LastTickAsync(http, null);
            Assert.Equal(WireTime.Format(ServerFixture.Start.UtcDateTime), tick);

            // The next pass comes with the first draw, half a minute on.
            clock.Advance(TimeSpan.FromSeconds(30));
            Assert.Equal(WireTime.Format(ServerFixture.Start.AddSeconds(30).UtcDateTime), await LastTickAsync(http, tick));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            directory.Delete(recursive: true);
        }
    }

    /// <summary>The loop's last tick once it differs from <paramref name="before"/>; each probe is a real round trip, no sleep.</summary>
    private static async Task<string> LastTickAsync(HttpClient http, string? before)
    {
        for (var i = 0; i < 500; i++)
        {
            var body = JsonNode.Parse(await http.GetStringAsync("/health"))!;
            if (body["schedulerLastTick"]?.GetValue<string>() is { } tick && tick != before) return tick;
        }
        throw new TimeoutException("The draw loop never reported a pass.");
    }
}
