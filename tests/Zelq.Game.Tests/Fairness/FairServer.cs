using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Zelq.Server;

namespace Zelq.Game.Tests.Fairness;

/// <summary>The real server in this process on a fake clock, with a few tickets bought in its next daily draw.</summary>
internal sealed class FairServer : IAsyncDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("zelq-fair-").FullName;

    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 30, TimeSpan.Zero);

    public FakeTimeProvider Clock { get; } = new(Start);
    public ZelqServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public string EventId { get; private set; } = "";
    public DateTimeOffset DrawTime { get; private set; }

    public static async Task<FairServer> StartAsync()
    {
        var f = new FairServer();
        f.Server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Path.Combine(f.directory, "zelq.db"),
            ScheduleProfile = "fast",
            TimeProvider = f.Clock,
            RunScheduler = false,
            Settings = new Dictionary<string, string?> { ["Players:StartingCoins"] = "5000" },
        });
        await f.Server.RunDueWorkAsync();
        f.Http = new HttpClient { BaseAddress = new Uri(f.Server.BaseUrl) };
        return f;
    }

    /// <summary>Buys <paramref name="lines"/> in the open daily draw for a new player; the tickets' ids in order.</summary>
    public async Task<List<long>> BuyAsync(string player, params int[][] lines)
    {
        var login = await Http.PostAsJsonAsync("/hosted/v1/client/login-custom-id", new { customId = player, createAccount = true, installSecret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)) });
        var session = (await login.Content.ReadFromJsonAsync<JsonNode>())!["sessionTicket"]!.GetValue<string>();
        await CallAsync(session, "SetupNewPlayerFunction", new { userId = player, skipCoins = "no" });
        var events = JsonNode.Parse(await (await Http.SendAsync(Game("/event/v1/events"))).Content.ReadAsStringAsync())!.AsArray();
        var daily = events.First(e => e!["type"]!.GetValue<string>() == "zelqDailyLottery"
            && DateTimeOffset.Parse(e["registrationStartTime"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture) <= Clock.GetUtcNow())!;
        EventId = daily["id"]!.GetValue<string>();
        DrawTime = DateTimeOffset.Parse(daily["eventStartTime"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
        var ids = new List<long>();
        foreach (var numbers in lines)
        {
            var result = await CallAsync(session, "SubmitTicketFunction", new
            {
                numbers, lotteryId = EventId, registrationId = Guid.NewGuid().ToString(), weeklyLotteryId = (string?)null,
                weeklyRegistrationId = Guid.NewGuid().ToString(), userId = player, appId = "com.zelq.lottery", version = "1.0.0",
            });
            ids.Add(long.Parse(result["functionResult"]!["ticketId"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture));
        }
        return ids;
    }

    public async Task DrawAsync()
    {
        Clock.SetUtcNow(DrawTime);
        await Server.RunDueWorkAsync();
    }

    private async Task<JsonNode> CallAsync(string session, string function, object parameter)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/hosted/v1/client/execute-function") { Content = JsonContent.Create(new { functionName = function, functionParameter = parameter }) };
        request.Headers.Add("X-Authorization", session);
        var response = await Http.SendAsync(request);
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{function}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    private static HttpRequestMessage Game(string path)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("X-Api-Key", Zelq.Game.Core.Configuration.GameSettings.Current["Keys:GameApiKey"]);
        request.Headers.Add("X-Client-Token", Zelq.Game.Core.Configuration.GameSettings.Current["Keys:ClientToken"]);
        request.Headers.Add("X-User-Id", "fair");
        return request;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}
