using Microsoft.Extensions.Logging;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zelq.Engine;
using Zelq.Game.Online.Transport;

namespace Zelq.Game.Platform.Hosted;

/// <summary>
/// Client library of the hosted game-backend service: custom-id login, server functions, the player's
/// virtual currencies, title data and player data. It keeps the login's session ticket and sends it with
/// every later call.
/// </summary>
public sealed class HostedBackendClient
{
    private static ILogger Logger => Log.For<HostedBackendClient>();

    private static readonly JsonSerializerOptions Json = OnlineJson.Web;

    private readonly string baseUrl;
    private readonly BackendTransport transport;
    private string? sessionTicket;

    public HostedBackendClient(string baseUrl, BackendTransport? transport = null)
    {
        this.baseUrl = baseUrl.TrimEnd('/');
        this.transport = transport ?? BackendTransport.ForHost(GameHost.Current?.Clock ?? TimeProvider.System);
    }

    /// <summary>The title the player logs in to.</summary>
    public string TitleId { get; set; } = "";

    public int TimeoutSeconds { get; set; } = 15;

    public bool IsLoggedIn => sessionTicket is not null;

    /// <summary>Lets a game-area call that is about the player carry the session; false before the login.</summary>
    internal bool Authorize(HttpRequestMessage request)
    {
        if (sessionTicket is not { } ticket) return false;
        request.Headers.TryAddWithoutValidation("X-Authorization", ticket);
        return true;
    }

    /// <summary>The service's id of the logged-in player.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>The login's session ticket, which the game's REST calls carry too; never logged.</summary>
    internal string? SessionTicket => sessionTicket;

    /// <summary>Logs in; <paramref name="installSecret"/> is the install's own credential, the custom id only names the account.</summary>
    public async Task<HostedResult<HostedLoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount, string installSecret)
    {
        var result = await SendAsync<HostedLoginResult>(HttpMethod.Post, "/client/login-custom-id",
            new { customId, createAccount, titleId = TitleId.Length > 0 ? TitleId : null, installSecret }, authorized: false);
        if (result.Result is { } login)
        {
            if (login.SessionTicket.Length == 0)
                return new(new HostedError(200, "InvalidResponse", 0, "The login answer carries no session."));
            sessionTicket = login.SessionTicket;
            PlayerId = login.PlayerId;
        }
        return result;
    }

    /// <summary>Runs a server function; a money move passes an <paramref name="idempotencyKey"/> that stays the same across its retries.</summary>
    public Task<HostedResult<HostedFunctionResult>> ExecuteFunctionAsync(string functionName, object? functionParameter, string? idempotencyKey = null) =>
        SendAsync<HostedFunctionResult>(HttpMethod.Post, "/client/execute-function",
            new FunctionCall(functionName, functionParameter is null ? null : JsonSerializer.SerializeToElement(functionParameter, functionParameter.GetType(), Json)),
            idempotencyKey: idempotencyKey);

    public Task<HostedResult<HostedInventory>> GetUserInventoryAsync() =>
        SendAsync<HostedInventory>(HttpMethod.Get, "/client/inventory", null);

    public async Task<HostedResult<HostedData>> GetTitleDataAsync(IEnumerable<string> keys) =>
        ToData(await SendAsync<DataAnswer>(HttpMethod.Post, "/client/title-data", new { keys = keys.ToList() }));

    public async Task<HostedResult<HostedData>> GetUserDataAsync(IEnumerable<string> keys) =>
        ToData(await SendAsync<DataAnswer>(HttpMethod.Post, "/client/player-data", new { keys = keys.ToList() }));

    private sealed record FunctionCall(string FunctionName, JsonElement? FunctionParameter);

    private sealed class DataAnswer
    {
        public Dictionary<string, JsonElement>? Data { get; init; }
    }

    // Values are JSON texts; a value that arrives as a JSON object instead is taken as its text.
    private static HostedResult<HostedData> ToData(HostedResult<DataAnswer> answer) =>
        answer.Error is { } error
            ? new(error)
            : new(new HostedData
            {
                Data = (answer.Result!.Data ?? new()).ToDictionary(
                    kv => kv.Key, kv => kv.Value.ValueKind == JsonValueKind.String ? kv.Value.GetString()! : kv.Value.GetRawText()),
            });

    private async Task<HostedResult<T>> SendAsync<T>(HttpMethod method, string path, object? body, bool authorized = true, string? idempotencyKey = null) where T : class
    {
        if (authorized && sessionTicket is null)
            return new(new HostedError(0, "NotAuthenticated", 0, "Log in to the hosted service first."));

        using var request = new HttpRequestMessage(method, baseUrl + path);
        if (body is not null)
            request.Content = new StringContent(JsonSerializer.Serialize(body, body.GetType(), Json), Encoding.UTF8, "application/json");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (authorized) request.Headers.TryAddWithoutValidation("X-Authorization", sessionTicket);
        if (idempotencyKey is not null) request.Headers.TryAddWithoutValidation("Idempotency-Key", idempotencyKey);

        var answer = await transport.SendAsync(request, TimeSpan.FromSeconds(TimeoutSeconds));
        if (answer.Failure != TransportFailure.None)
            return Failed<T>(path, new HostedError(0, "ConnectionError", 0, answer.FailureMessage ?? ""));
        var (status, text) = (answer.Status, answer.Body);

        if (status is < 200 or > 299)
            return Failed<T>(path, DecodeError(status, text));
        try
        {
            var result = JsonSerializer.Deserialize<T>(text, Json);
            if (result is not null) return new(result);
        }
        catch (JsonException) { }
        return Failed<T>(path, new HostedError(status, "InvalidResponse", 0, "The service's answer could not be read."));
    }

    private static HostedError DecodeError(int status, string text)
    {
        try
        {
            var body = JsonSerializer.Deserialize<ErrorBody>(text, Json);
            if (body is not null && (body.Error is not null || body.ErrorMessage is not null))
                return new HostedError(status, body.Error ?? "ServiceError", body.ErrorCode, body.ErrorMessage ?? "");
        }
        catch (JsonException) { }
        return new HostedError(status, "ServiceError", 0, $"The service answered HTTP {status}.");
    }

    private sealed class ErrorBody
    {
        public string? Error { get; init; }
        public int ErrorCode { get; init; }
        public string? ErrorMessage { get; init; }
    }

    private static HostedResult<T> Failed<T>(string path, HostedError error) where T : class
    {
        Logger.LogWarning("[Online] Hosted call {Path} failed: {Error}", path, error);
        return new(error);
    }
}
