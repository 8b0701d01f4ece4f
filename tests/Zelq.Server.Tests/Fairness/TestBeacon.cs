/*
 * Serves a timetable at /info and rounds at /public/{round}, so a test can steer when randomness
 * appears. The handlers read the clock and the Down switch on each request, so changes take effect
 * without a restart. StartAsync is the way to get an instance, and disposing it stops the web
 * server.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Tests.Fairness;

/// <summary>A randomness beacon on loopback that publishes each round once the test clock reaches its time.</summary>
internal sealed class TestBeacon : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly TimeProvider clock;

    private TestBeacon(WebApplication app, TimeProvider clock, long genesis, long period)
    {
        this.app = app;
        this.clock = clock;
        Genesis = genesis;
        Period = period;
    }

    public long Genesis { get; }
    public long Period { get; }
    /// <summary>Rounds fail to come out (the timetable still answers).</summary>
    public bool Down { get; set; }
    public string Url { get; private set; } = "";

    /// <summary>
    /// Depends on the round number alone, so a test can work out the expected value without asking
    /// the beacon.
    /// </summary>
    public static string RandomnessOf(long round) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(round)));

    public static async Task<TestBeacon> StartAsync(TimeProvider clock, long genesis, long period)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync and is read back then.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var beacon = new TestBeacon(app, clock, genesis, period);
        app.MapGet("/info", () => Results.Json(new { period, genesis_time = genesis, hash = "test" }));
        app.MapGet("/public/{round:long}", (long round) =>
        {
            // With genesis 1000 and period 30, round 4 is due at 1000 + 3 × 30 = 1090 and counts
            // as published from that second on.
            var published = genesis + (round - 1) * period <= clock.GetUtcNow().ToUnixTimeSeconds();
            if (beacon.Down) return Results.StatusCode(503);
            return published ? Results.Json(new { round, randomness = RandomnessOf(round), signature = "00" }) : Results.NotFound();
        });
        await app.StartAsync();
        beacon.Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return beacon;
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
