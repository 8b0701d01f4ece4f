using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Zelq.Game.Core.Configuration;
using Zelq.Server;

namespace Zelq.Game.Tests.Payouts;

/// <summary>
/// The real game server in this process, shared by the payout tests (each test makes its own player),
/// with the calls a test needs to prepare a player. A watched video credits a whole payout's worth of
/// vouchers here, so winnings reach the vault without waiting for a draw.
/// </summary>
public sealed class PayoutBackend : IAsyncLifetime
{
    public const int VouchersPerVideo = 25000;

    private readonly string directory = Directory.CreateTempSubdirectory("zelq-payouts-").FullName;

    public ZelqServer Server { get; private set; } = null!;
    public HttpClient Direct { get; private set; } = null!;
    public string BaseUrl => Server.BaseUrl;

    public async Task InitializeAsync()
    {
        Server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Path.Combine(directory, "zelq.db"),
            ScheduleProfile = "demo",
            RunScheduler = false,
            // This server runs on the wall clock while the game's runs fast: videos are claimed at once.
            Settings = new Dictionary<string, string?> { ["Rewards:AdImpressionVouchers"] = VouchersPerVideo.ToString(), ["Rewards:AdClipSeconds"] = "0" },
        });
        Direct = new HttpClient { BaseAddress = new Uri(Server.BaseUrl) };
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> tickets = new();

    /// <summary>A new player, made by a hosted login that creates the account; its id as the game sends it.</summary>
    public async Task<string> NewPlayerAsync()
    {
        var id = Guid.NewGuid().ToString();
        await LoginAsync(id, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        return id;
    }

    /// <summary>Logs the player in with its install's secret, for the calls below.</summary>
    public async Task LoginAsync(string userId, string installSecret)
    {
        var login = await Direct.PostAsJsonAsync("/hosted/v1/client/login-custom-id", new { customId = userId.Replace('-', '_'), createAccount = true, installSecret });
        login.EnsureSuccessStatusCode();
        tickets[userId] = JsonNode.Parse(await login.Content.ReadAsStringAsync())!["sessionTicket"]!.GetValue<string>();
    }

    /// <summary>The address of a fresh PayPal login page for the player, where the auth redirect lands.</summary>
    public async Task<Uri> LoginPageAsync(string userId)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/payout/v1/paypal/auth");
        request.Headers.Add("Accept", "application/json");
        request.Headers.Add("X-Api-Key", GameSettings.Current["Keys:GameApiKey"]);
        request.Headers.Add("X-Client-Token", GameSettings.Current["Keys:ClientToken"]);
        request.Headers.Add("X-User-Id", userId);
        request.Headers.Add("X-Authorization", tickets[userId]);
        using var response = await Direct.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return response.RequestMessage!.RequestUri!;
    }

    /// <summary>The player's wallet bookings as the server lists them.</summary>
    public async Task<JsonArray> WalletEntriesAsync(string userId)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/wallet/v1/wallet/entries");
        request.Headers.Add("X-Api-Key", GameSettings.Current["Keys:GameApiKey"]);
        request.Headers.Add("X-Client-Token", GameSettings.Current["Keys:ClientToken"]);
        request.Headers.Add("X-User-Id", userId);
        request.Headers.Add("X-Authorization", tickets[userId]);
        using var response = await Direct.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsArray();
    }

    public async Task DisposeAsync()
    {
        Direct.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Tests on the shared server run one at a time and apart from the rest, so its load never races other tests' clocks.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PayoutServerCollection : ICollectionFixture<PayoutBackend>
{
    public const string Name = "Payout server";
}
