/*
 * Hosts the server for the fairness tests and plays a lottery round on it through its HTTP
 * interface. The order of calls matters: StartAsync creates the server, BuyAsync finds the open
 * daily draw and stores its id and time, and DrawAsync moves the clock to that time and lets the
 * server draw. EventId and DrawTime have no useful value before BuyAsync. The caller disposes the
 * instance, which stops the backend.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Zelq.Server;
using Zelq.Testing;

namespace Zelq.Game.Tests.Fairness;

/// <summary>The real server in this process on a fake clock, with a few tickets bought in its next daily draw.</summary>
internal sealed class FairServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 30, TimeSpan.Zero);

    /// <summary>
    /// Set by StartAsync and not by a constructor, because starting has to be awaited; the members
    /// that use it need that to have finished.
    /// </summary>
    private InProcessServer backend = null!;

    /// <summary>
    /// Stands still until a test sets it, so registration stays open however long the test takes.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(Start);
    public ZelqServer Server => backend.Server;
    public HttpClient Http => backend.Direct;
    public string EventId { get; private set; } = "";
    public DateTimeOffset DrawTime { get; private set; }

    public static async Task<FairServer> StartAsync()
    {
        var f = new FairServer();
        f.backend = await InProcessServer.StartAsync(new ZelqServerOptions
        {
            ScheduleProfile = "fast",
            TimeProvider = f.Clock,
            Settings = new Dictionary<string, string?> { ["Players:StartingCoins"] = "5000" },
        }, runDueWork: true, folderPrefix: "zelq-fair-");
        return f;
    }

    /// <summary>Buys <paramref name="lines"/> in the open daily draw for a new player; the tickets' ids in order.</summary>
    public async Task<List<long>> BuyAsync(string player, params int[][] lines)
    {
        var session = await backend.LoginAsync(player, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        // The player is set up before any ticket is submitted for them.
        await CallAsync(session, "SetupNewPlayerFunction", new { userId = player, skipCoins = "no" });
        using var read = backend.GameCall(HttpMethod.Get, "/event/v1/events", "fair");
        using var answer = await Http.SendAsync(read);
        var events = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsArray();
        // Takes the first daily draw whose registration has opened by the fake clock, since later
        // draws may be listed as well; First throws if there is none.
        var daily = events.First(e => e!["type"]!.GetValue<string>() == "zelqDailyLottery"
            && DateTimeOffset.Parse(e["registrationStartTime"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture) <= Clock.GetUtcNow())!;
        EventId = daily["id"]!.GetValue<string>();
        DrawTime = DateTimeOffset.Parse(daily["eventStartTime"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
        var ids = new List<long>();
        foreach (var numbers in lines)
        {
            // Each ticket gets new registration ids, so that two lines are not sent under the same
            // one. The weekly lottery id is null, which enters the line in the daily draw alone.
            var result = await CallAsync(session, "SubmitTicketFunction", new
            {
                numbers, lotteryId = EventId, registrationId = Guid.NewGuid().ToString(), weeklyLotteryId = (string?)null,
                weeklyRegistrationId = Guid.NewGuid().ToString(), userId = player, appId = "com.zelq.lottery", version = "1.0.0",
            });
            // ToString on the node gives plain digits whether the id is a JSON number or a string,
            // so both forms parse.
            ids.Add(long.Parse(result["functionResult"]!["ticketId"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture));
        }
        return ids;
    }

    public async Task DrawAsync()
    {
        // The clock must move first: work is due by the server's time, and before DrawTime the
        // draw would not be.
        Clock.SetUtcNow(DrawTime);
        await Server.RunDueWorkAsync();
    }

    private async Task<JsonNode> CallAsync(string session, string function, object parameter)
    {
        using var request = InProcessServer.FunctionCall(session, function, parameter);
        using var response = await Http.SendAsync(request);
        // Throws with the function, status and body, so that a test stops at the call that failed
        // and not later on a missing field.
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{function}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    public async ValueTask DisposeAsync()
    {
        if (backend is not null) await backend.DisposeAsync();
    }
}
