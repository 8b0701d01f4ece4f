using System.Globalization;
using System.Text.Json.Nodes;
using Zelq.Server;
using Zelq.Testing;

namespace Zelq.Game.Tests.Payouts;

/// <summary>
/// The real game server in this process, shared by the payout tests (each test makes its own player),
/// with the calls a test needs to prepare a player. A watched video credits a whole payout's worth of
/// vouchers here, so winnings reach the vault without waiting for a draw.
/// </summary>
public sealed class PayoutBackend : IAsyncLifetime
{
    public const int VouchersPerVideo = 25000;

    private InProcessServer backend = null!;

    public ZelqServer Server => backend.Server;
    public HttpClient Direct => backend.Direct;
    public string BaseUrl => Server.BaseUrl;

    public async Task InitializeAsync() => backend = await InProcessServer.StartAsync(new ZelqServerOptions
    {
        ScheduleProfile = "demo",
        // This server runs on the wall clock while the game's runs fast: videos are claimed at once.
        Settings = new Dictionary<string, string?>
        {
            ["Rewards:AdImpressionVouchers"] = VouchersPerVideo.ToString(CultureInfo.InvariantCulture), ["Rewards:AdClipSeconds"] = "0",
        },
    }, folderPrefix: "zelq-payouts-");

    /// <summary>A new player, made by a hosted login that creates the account; its id as the game sends it.</summary>
    public async Task<string> NewPlayerAsync()
    {
        var id = Guid.NewGuid().ToString();
        await LoginAsync(id, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        return id;
    }

    /// <summary>Logs the player in with its install's secret, for the calls below.</summary>
    public Task LoginAsync(string userId, string installSecret) => backend.LoginAsync(userId.Replace('-', '_'), installSecret);

    /// <summary>The address of a fresh PayPal login page for the player, where the auth redirect lands.</summary>
    public async Task<Uri> LoginPageAsync(string userId)
    {
        using var request = backend.GameCall(HttpMethod.Get, "/payout/v1/paypal/auth", userId);
        using var response = await Direct.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return response.RequestMessage!.RequestUri!;
    }

    /// <summary>The player's wallet bookings as the server lists them.</summary>
    public async Task<JsonArray> WalletEntriesAsync(string userId)
    {
        using var request = backend.GameCall(HttpMethod.Get, "/wallet/v1/wallet/entries", userId);
        using var response = await Direct.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsArray();
    }

    public async Task DisposeAsync() => await backend.DisposeAsync();
}

/// <summary>Tests on the shared server run one at a time and apart from the rest, so its load never races other tests' clocks.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PayoutServerCollection : ICollectionFixture<PayoutBackend>
{
    public const string Name = "Payout server";
}
