using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;
using Zelq.Testing;

namespace Zelq.Server.Tests;

/// <summary>
/// A real server on loopback with its own database and a fake clock that only tests move. The database
/// is a SQLite file, or a fresh PostgreSQL database when ZELQ_TEST_STORAGE is postgres.
/// </summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public const string GameApiKey = InProcessServer.GameApiKey;
    public const string ClientToken = InProcessServer.ClientToken;
    public const string ManagementKey = "03a2741f-ee33-4416-94de-6c0bf73fb45c";
    public const string AnalyticsKey = "Zfoekr6Sq2fWEpK30FKI4zSd2xtxkdr/RBCUcU+bEoXnzBclDciakURfbsxs2ajKGTEiUpL92p8yErjkr+R8typb";
    public const string AnalyticsAppId = "4cf8cebb-15cf-49f2-836d-396c11743d43";
    public const string OfferwallKey = InProcessServer.OfferwallKey;

    /// <summary>A Wednesday, 12:00:30 UTC: the fast profile's daily draw is at 12:01, its weekly one at 12:05.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 30, TimeSpan.Zero);

    private InProcessServer backend = null!;

    public FakeTimeProvider Clock { get; init; } = new(Start);

    /// <summary>Where the server logs, for tests that read its log.</summary>
    public Microsoft.Extensions.Logging.ILoggerFactory? LoggerFactory { get; init; }

    /// <summary>The schedule profile and extra settings of the servers this fixture starts; set before it is initialised.</summary>
    public string Profile { get; init; } = "fast";
    public Dictionary<string, string?> ExtraSettings { get; init; } = [];
    public ZelqServer Server => backend.Server;

    /// <summary>Calls the server straight; redirects come back as they are.</summary>
    public HttpClient Http => backend.Direct;
    public string DatabasePath => backend.DatabasePath;
    internal ILotteryStore Store => Server.Store;

    /// <summary>Whether this run keeps the servers' data in PostgreSQL.</summary>
    public static bool OnPostgres => string.Equals(Environment.GetEnvironmentVariable("ZELQ_TEST_STORAGE"), "postgres", StringComparison.OrdinalIgnoreCase);

    /// <summary>The PostgreSQL database of this fixture's servers: given, or made fresh when <see cref="OnPostgres"/>.</summary>
    public string? ConnectionString { get; init; }

    public async Task InitializeAsync()
    {
        if (OnPostgres && ConnectionString is null) connectionString = await Postgres.PostgresCluster.CreateDatabaseAsync();
        backend = await InProcessServer.StartAsync(new ZelqServerOptions
        {
            ScheduleProfile = Profile,
            TimeProvider = Clock,
            LoggerFactory = LoggerFactory,
            // Videos may be claimed at once and offers repeated for coins here; the clip's length and the
            // offers' daily limit are tested on servers of their own.
            Settings = StorageSettings(new Dictionary<string, string?>(ExtraSettings)
            {
                ["Players:StartingCoins"] = "1000", ["Rewards:AdClipSeconds"] = "0", ["Offerwall:MaxRepeatsPerDay"] = "100",
            }),
        }, followRedirects: false, folderPrefix: "zelq-server-tests-");
    }

    /// <summary>Another server on this fixture's settings and data; the caller disposes it.</summary>
    public Task<ZelqServer> StartServerAsync() => backend.StartAnotherAsync();

    private string? connectionString;

    private Dictionary<string, string?> StorageSettings(Dictionary<string, string?> settings)
    {
        if ((ConnectionString ?? connectionString) is not { } database) return settings;
        settings["Storage:Provider"] = "postgres";
        settings["Storage:ConnectionString"] = database;
        settings["Storage:Writers"] = "4";
        return settings;
    }

    public async Task DisposeAsync()
    {
        if (backend is not null) await backend.DisposeAsync();
    }

    /// <summary>Moves the clock and runs whatever became due.</summary>
    public async Task<DueWorkReport> AdvanceAsync(TimeSpan by)
    {
        Clock.Advance(by);
        return await Server.RunDueWorkAsync();
    }

    /// <summary>Uses a session made elsewhere (another instance's login) for the player's game calls here.</summary>
    public void UseSession(string userId, string ticket) => backend.UseSession(userId, ticket);

    /// <summary>The session ticket of a player logged in through <see cref="LoginAsync"/>, by its REST or hosted id.</summary>
    public string? TicketOf(string userId) => backend.TicketOf(userId);

    /// <summary>A game call as the game sends it: with the session of <paramref name="userId"/> when that player logged in here.</summary>
    public HttpRequestMessage Game(HttpMethod method, string path, string? userId = "u-1", object? body = null) =>
        backend.GameCall(method, path, userId, body is null ? null : Json(body));

    /// <summary>The install secret the tests' install of <paramref name="customId"/> holds.</summary>
    public static string SecretOf(string customId) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes("install:" + customId)));

    public static StringContent Json(object body) =>
        new(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    public async Task<(HttpResponseMessage Response, JsonNode? Body)> SendAsync(HttpRequestMessage request)
    {
        var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (response, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    public async Task<(HttpResponseMessage Response, JsonNode? Body)> GameAsync(HttpMethod method, string path, string? userId = "u-1", object? body = null) =>
        await SendAsync(Game(method, path, userId, body));

    /// <summary>A rewarded video as the game shows one: an ad session first, then the claim of its impression.</summary>
    public async Task<(HttpResponseMessage Response, JsonNode? Body)> WatchAdAsync(string userId)
    {
        var (started, session) = await GameAsync(HttpMethod.Post, "/reward/v1/session/start", userId, "{}");
        if (!started.IsSuccessStatusCode) return (started, session);
        return await GameAsync(HttpMethod.Post, "/reward/v1/impression", userId, new { adSessionId = session!["adSessionId"]!.GetValue<string>() });
    }

    public static object LoginBody(string customId, bool createAccount = true) => new { customId, createAccount, installSecret = SecretOf(customId) };

    /// <summary>Logs in (creating the account) and returns the session ticket.</summary>
    public async Task<string> LoginAsync(string customId, bool setUpWithCoins = true)
    {
        var ticket = await backend.LoginAsync(customId, SecretOf(customId));
        if (setUpWithCoins)
            (await CallAsync(ticket, "SetupNewPlayerFunction", new { userId = customId, skipCoins = "no" })).Response.EnsureSuccessStatusCode();
        return ticket;
    }

    public HttpRequestMessage Hosted(HttpMethod method, string path, string? ticket, object? body = null) =>
        InProcessServer.HostedCall(method, path, ticket, body is null ? null : Json(body));

    public Task<(HttpResponseMessage Response, JsonNode? Body)> CallAsync(string ticket, string function, object parameter) =>
        SendAsync(Hosted(HttpMethod.Post, "execute-function", ticket, new { functionName = function, functionParameter = parameter }));

    public async Task<long> CoinsAsync(string ticket)
    {
        var (_, body) = await SendAsync(Hosted(HttpMethod.Get, "inventory", ticket));
        return body!["virtualCurrency"]!["CO"]!.GetValue<long>();
    }

    /// <summary>The open events of a type, from the current-events read.</summary>
    public async Task<JsonArray> CurrentEventsAsync()
    {
        var (response, body) = await GameAsync(HttpMethod.Get, "/event/v1/events");
        response.EnsureSuccessStatusCode();
        return body!.AsArray();
    }

    public async Task<string> OpenEventIdAsync(string type)
    {
        var now = Clock.GetUtcNow().UtcDateTime;
        foreach (var e in await CurrentEventsAsync())
            if (e!["type"]!.GetValue<string>() == type && WireTime.ParseUtc(e["registrationStartTime"]!.GetValue<string>()) <= now
                && WireTime.ParseUtc(e["registrationEndTime"]!.GetValue<string>()) >= now)
                return e["id"]!.GetValue<string>();
        throw new InvalidOperationException("No open " + type + " event.");
    }
}
