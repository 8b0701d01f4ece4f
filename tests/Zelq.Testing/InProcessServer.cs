using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Zelq.Server;

namespace Zelq.Testing;

/// <summary>
/// The real game server in this process with a database of its own in a temporary folder, the draw
/// scheduler off (tests run due work themselves), a client that calls it directly, and the sessions of
/// the players that logged in through it. Its awaits leave the caller's context, so that the blocking
/// forms are safe on a game thread between frames.
/// </summary>
public sealed class InProcessServer : IAsyncDisposable, IDisposable
{
    /// <summary>The keys the server and the game ship with.</summary>
    public const string GameApiKey = "1dce1809-162b-4d08-968d-ac9d7eb2a6ec";
    public const string ClientToken = "2b94816819adf7ce9ccc32bb6bfd1409b867fae96603aef96cbdc447a17a4c30";
    public const string OfferwallKey = "7269d1adc22d0e01f0d36eca76cbb795";

    private readonly ConcurrentDictionary<string, string> tickets = new();
    private readonly ZelqServerOptions options;

    private InProcessServer(TempFolder folder, ZelqServerOptions options, bool followRedirects)
    {
        Folder = folder;
        this.options = options;
        Direct = new HttpClient(new HttpClientHandler { AllowAutoRedirect = followRedirects });
    }

    public TempFolder Folder { get; }
    public ZelqServer Server { get; private set; } = null!;
    public string BaseUrl => Server.BaseUrl;
    public string DatabasePath => options.StoragePath!;

    /// <summary>Calls the server straight, not through the game's client.</summary>
    public HttpClient Direct { get; }

    /// <param name="options">What the server is started with; its storage path is filled in unless set, and its scheduler is off.</param>
    /// <param name="runDueWork">Lets the server schedule its first events at once.</param>
    /// <param name="ownManagementKey">The server makes its own management key and keeps it in its folder, as the embedded one does.</param>
    public static async Task<InProcessServer> StartAsync(ZelqServerOptions options, bool runDueWork = false, bool followRedirects = true,
        string folderPrefix = "zelq-server-", bool ownManagementKey = false)
    {
        var folder = new TempFolder(folderPrefix);
        var own = Copy(options, options.Url, options.StoragePath ?? folder.File("zelq.db"),
            ownManagementKey ? folder.File("management.key") : options.ManagementKeyFile);
        var server = new InProcessServer(folder, own, followRedirects);
        try
        {
            server.Server = await server.StartAnotherAsync().ConfigureAwait(false);
            server.Direct.BaseAddress = new Uri(server.BaseUrl);
            if (runDueWork) await server.Server.RunDueWorkAsync().ConfigureAwait(false);
            return server;
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

#pragma warning disable CA2000 // handed to the caller, who disposes it
    public static InProcessServer Start(ZelqServerOptions options, bool runDueWork = false, bool followRedirects = true,
        string folderPrefix = "zelq-server-", bool ownManagementKey = false) =>
        StartAsync(options, runDueWork, followRedirects, folderPrefix, ownManagementKey).GetAwaiter().GetResult();
#pragma warning restore CA2000

    /// <summary>A second instance on the same settings and data, on a port of its own; the caller disposes it.</summary>
    public Task<ZelqServer> StartAnotherAsync() => ZelqServer.StartAsync(options);

    /// <summary>Stops the server; <see cref="Restart"/> brings it back on the same port and data.</summary>
    public void Stop() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    public void Restart() => Server = ZelqServer.StartAsync(Copy(options, BaseUrl, options.StoragePath, options.ManagementKeyFile)).GetAwaiter().GetResult();

    private static ZelqServerOptions Copy(ZelqServerOptions o, string url, string? storagePath, string? managementKeyFile) => new()
    {
        Url = url, StoragePath = storagePath, ScheduleProfile = o.ScheduleProfile, TimeProvider = o.TimeProvider, Settings = o.Settings,
        LoggerFactory = o.LoggerFactory, RunScheduler = false, ManagementKeyFile = managementKeyFile, Args = o.Args,
    };

    /// <summary>Logs in by custom id (creating the account) with the install's secret and keeps the session for <see cref="GameCall"/>.</summary>
    public async Task<string> LoginAsync(string customId, string installSecret, bool createAccount = true)
    {
        using var login = await Direct.PostAsJsonAsync("/hosted/v1/client/login-custom-id", new { customId, createAccount, installSecret }).ConfigureAwait(false);
        login.EnsureSuccessStatusCode();
        var ticket = JsonNode.Parse(await login.Content.ReadAsStringAsync().ConfigureAwait(false))!["sessionTicket"]!.GetValue<string>();
        tickets[Key(customId)] = ticket;
        return ticket;
    }

    /// <summary>Uses a session made elsewhere (another instance's login) for the player's game calls here.</summary>
    public void UseSession(string userId, string ticket) => tickets[Key(userId)] = ticket;

    /// <summary>The session of a player logged in here, by its REST id (dashes) or its hosted id (underscores).</summary>
    public string? TicketOf(string userId) => tickets.TryGetValue(Key(userId), out var t) ? t : null;

    /// <summary>A game call as the game sends it: with the player's session when it logged in here.</summary>
    public HttpRequestMessage GameCall(HttpMethod method, string path, string? userId, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        request.Headers.Add("X-Api-Key", GameApiKey);
        request.Headers.Add("X-Client-Token", ClientToken);
        request.Headers.Add("Accept", "application/json");
        if (userId is not null)
        {
            request.Headers.Add("X-User-Id", userId);
            if (TicketOf(userId) is { } ticket) request.Headers.Add("X-Authorization", ticket);
        }
        return request;
    }

    /// <summary>A call of the hosted client API, with the session <paramref name="ticket"/> when given.</summary>
    public static HttpRequestMessage HostedCall(HttpMethod method, string path, string? ticket, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, "/hosted/v1/client/" + path) { Content = content };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        return request;
    }

    /// <summary>A server function run in the player's session, as the game calls one.</summary>
    public static HttpRequestMessage FunctionCall(string ticket, string function, object parameter) =>
        HostedCall(HttpMethod.Post, "execute-function", ticket, JsonContent.Create(new { functionName = function, functionParameter = parameter }));

    /// <summary>Credits an offer the way the offerwall does, server to server.</summary>
    public async Task<HttpResponseMessage> CompleteOfferAsync(string userId, string offerId, string transactionId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/offerwall/v1/complete")
        {
            Content = JsonContent.Create(new { userId, offerId, transactionId }),
        };
        request.Headers.Add("X-Offerwall-Key", OfferwallKey);
        return await Direct.SendAsync(request).ConfigureAwait(false);
    }

    private static string Key(string userId) => userId.Replace('-', '_');

    public async ValueTask DisposeAsync()
    {
        Direct.Dispose();
        if (Server is not null) await Server.DisposeAsync().ConfigureAwait(false);
        Folder.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
