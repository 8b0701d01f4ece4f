using Microsoft.Extensions.Logging;
using System.Net;
using System.Text;
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Online;

/// <summary>
/// One backend area: builds each request with the fixed header set, sends it, decodes the answer and
/// retries server errors with exponential back-off. Waits run on the host's clock and continuations
/// resume on the thread that started the call (the main thread).
/// </summary>
public class SessionApi
{
    private static ILogger Logger => Log.For<SessionApi>();

    public const int MaxAttempts = 5;

    /// <summary>Requests built so far; numbers the log lines.</summary>
    public int currentRequest;
    public int requestTimeoutSeconds = 15;
    public string prodKey;
    public string playerId;
    public string advertisingId;
    public readonly string appToken;
    public string endpointBaseUrl;

    /// <summary>
    /// Where the calls of a player's money get the hosted session ticket they carry (X-Authorization);
    /// called with true for a fresh one after the server refused the last. None: no ticket is sent.
    /// </summary>
    public Func<bool, Task<string?>>? sessionTicketSource;

    private readonly TimeProvider clock;
    private readonly AppInfo app;
    private readonly BackendTransport transport;

    public SessionApi(string playerId, string gaid, string endpointBaseUrl, BackendTransport? transport = null)
    {
        this.playerId = playerId ?? "";
        advertisingId = gaid ?? "";
        this.endpointBaseUrl = endpointBaseUrl;
        prodKey = GameSettings.Current["Keys:GameApiKey"];
        appToken = GameSettings.Current["Keys:ClientToken"];
        var host = GameHost.Current;
        clock = host?.Clock ?? TimeProvider.System;
        app = host?.App ?? AppInfo.Default;
        this.transport = transport ?? BackendTransport.ForHost(clock);
    }

    public string ServerUrl => endpointBaseUrl;

    /// <summary>Builds the unsent request for <paramref name="api"/> (appended to the base URL as it is).</summary>
    public HttpRequestMessage CreateWebRequest(string api, ApiMethodType i_requestType, OnlineRequestCommon i_request,
        string? sessionTicket = null, string? idempotencyKey = null)
    {
        int n = ++currentRequest;
        string url = endpointBaseUrl + api;
        HttpMethod method;
        string? body = null;
        switch (i_requestType)
        {
            case ApiMethodType.DELETE:
                method = HttpMethod.Delete;
                body = OnlineJson.Serialize(i_request);
                Logger.LogDebug("[Online] Request {Request} is DELETE", n);
                break;
            case ApiMethodType.PUT:
                method = HttpMethod.Put;
                body = OnlineJson.Serialize(i_request);
                break;
            case ApiMethodType.POST:
                method = HttpMethod.Post;
                body = OnlineJson.Serialize(i_request);
                Logger.LogDebug("[Online] Request {Request} is POST: {Body}", n, body);
                break;
            default:
                method = HttpMethod.Get;
                if (i_request is not EmptyRequest) url += "?" + i_request;
                Logger.LogDebug("[Online] Request {Request} is GET", n);
                break;
        }
        Logger.LogDebug("[Online] Player id: {PlayerId}", playerId);
        Logger.LogDebug("[Online] Setting app id: {AppId}", app.Identifier);
        Logger.LogDebug("[Online] App version: {Version}", app.Version);

        var request = new HttpRequestMessage(method, url);
        // A GET carries no body, but an empty content still lets it send the Content-Type header.
        request.Content = new ByteArrayContent(body is null ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(body));
        string compactVersion = app.Version.Replace(".", "");
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        var h = request.Headers;
        h.TryAddWithoutValidation("Accept", "application/json");
        h.TryAddWithoutValidation("Version", app.Version);
        h.TryAddWithoutValidation("X-Client-Id", app.Identifier);
        h.TryAddWithoutValidation("X-Client-Token", appToken);
        h.TryAddWithoutValidation("X-User-Id", playerId ?? "");
        h.TryAddWithoutValidation("X-Locale", "en");
        h.TryAddWithoutValidation("X-Client-Version", app.Version);
        h.TryAddWithoutValidation("X-Api-Key", prodKey);
        h.TryAddWithoutValidation("X-Kovari-Uuid", playerId ?? "");
        h.TryAddWithoutValidation("X-Kovari-ClientId", app.Identifier);
        h.TryAddWithoutValidation("X-Advertiser-Id", advertisingId ?? "");
        h.TryAddWithoutValidation("X-App-Id", app.Identifier);
        h.TryAddWithoutValidation("X-App-Token", appToken);
        h.TryAddWithoutValidation("X-App-Version", compactVersion);
        h.TryAddWithoutValidation("X-Bundle-Version", compactVersion);
        h.TryAddWithoutValidation("X-User-Uuid", playerId ?? "");
        if (sessionTicket is not null) h.TryAddWithoutValidation("X-Authorization", sessionTicket);
        if (idempotencyKey is not null) h.TryAddWithoutValidation("Idempotency-Key", idempotencyKey);
        return request;
    }

    /// <summary>
    /// Sends one logical call and completes after exactly one of the callbacks has run. Answers of 500
    /// and above are sent again after 5^attempt seconds, up to <see cref="MaxAttempts"/> sends, with
    /// the same <paramref name="idempotencyKey"/> each time. A refused session ticket is renewed once.
    /// </summary>
    public async Task MakeApiCall<TRequest, TResult>(string i_api, TRequest i_request, Action<TResult?> i_resultCallback,
        Action<EndpointError> i_errorCallback, ApiMethodType i_requestType, bool isResponseContainerlessArray, int attempt = 1,
        string? idempotencyKey = null)
        where TRequest : OnlineRequestCommon
        where TResult : OnlineResultCommon
    {
        int status;
        string body;
        Uri? finalUri;
        string? ticket = sessionTicketSource is null ? null : await sessionTicketSource(false);
        using (var request = CreateWebRequest(i_api, i_requestType, i_request, ticket, idempotencyKey))
        {
            (status, body, finalUri) = await SendAsync(request);
        }
        if (status == (int)HttpStatusCode.Unauthorized && sessionTicketSource is not null && ticket is not null)
        {
            // The session ran out (or the server restarted with another store): log in again, once.
            Logger.LogInformation("[Online] The session was refused; logging in again");
            if (await sessionTicketSource(true) is { } fresh && fresh != ticket)
            {
                using var again = CreateWebRequest(i_api, i_requestType, i_request, fresh, idempotencyKey);
                (status, body, finalUri) = await SendAsync(again);
            }
        }

        EndpointError? error = null;
        if (status is 0 or >= 400 && body.Length > 0)
            error = OnlineJson.TryDeserializeObject<EndpointError>(body);

        if (status == (int)HttpStatusCode.OK)
        {
            string text = isResponseContainerlessArray ? "{\"arrayContainer\":" + body + "}" : body;
            TResult? result = null;
            try
            {
                result = OnlineJson.Deserialize<TResult>(text);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException)
            {
                Logger.LogError("[Online] Could not decode the answer as {Result}: {Reason}", typeof(TResult).Name, e.Message);
            }
            if (result is not null) result.uri = finalUri;
            i_resultCallback(result);
            return;
        }

        if (status >= 500 && attempt < MaxAttempts)
        {
            double wait = Math.Pow(5, attempt) * 1000;
            Logger.LogWarning("[Online] Server error, retrying call with exponential backoff. \nAttempt: {Attempt} wait time: {Wait}", attempt, wait);
            await Task.Delay(TimeSpan.FromMilliseconds(wait), clock);
            await MakeApiCall(i_api, i_request, i_resultCallback, i_errorCallback, i_requestType, isResponseContainerlessArray, attempt + 1, idempotencyKey);
            return;
        }

        Logger.LogWarning("[Online] Api call [{Result}]: {Status}", typeof(TResult).Name, status);
        if (error is null)
        {
            Logger.LogError("[Online] Failing without an error?");
            error = new EndpointError();
        }
        i_errorCallback(error);
    }

    /// <summary>Status, body and final address; a transport failure or time-out is status 0 with no body.</summary>
    private async Task<(int Status, string Body, Uri? FinalUri)> SendAsync(HttpRequestMessage request)
    {
        var answer = await transport.SendAsync(request, TimeSpan.FromSeconds(requestTimeoutSeconds));
        if (answer.Failure == TransportFailure.TimedOut)
            Logger.LogWarning("[Online] Request to {Url} timed out after {Seconds} s", request.RequestUri, requestTimeoutSeconds);
        else if (answer.Failure == TransportFailure.Unreachable)
            Logger.LogWarning("[Online] Request to {Url} failed: {Reason}", request.RequestUri, answer.FailureMessage);
        return (answer.Status, answer.Body, answer.FinalUri);
    }
}
