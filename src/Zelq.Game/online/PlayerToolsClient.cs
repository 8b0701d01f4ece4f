/*
 * Turns each player-tool query into a single GET against the backend and decodes the JSON answer.
 * The public reads only build a path with its query; GetAsync adds the key headers, attaches the
 * hosted session where needed, sends and decodes. There are no retries: a failure is logged and
 * becomes null, so asking again is up to the caller.
 */
using Microsoft.Extensions.Logging;
using System.Globalization;
using System.Text.Json;
using Zelq.Engine;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Model;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Wire;
using Zelq.Game.Platform.Hosted;

namespace Zelq.Game.Online;

/// <summary>
/// The game area's reads behind the player tools: the player's own results (with the hosted session),
/// and the public number statistics and number search. A failed read answers null; the screens say so.
/// </summary>
public sealed class PlayerToolsClient
{
    private static ILogger Logger => Log.For<PlayerToolsClient>();

    private static readonly JsonSerializerOptions Json = OnlineJson.Web;

    private readonly string baseUrl;
    /// <summary>
    /// May be null; then the player's own results are unavailable, while statistics and number
    /// search still work.
    /// </summary>
    private readonly HostedBackendClient? session;
    private readonly BackendTransport transport;

    public PlayerToolsClient(string baseUrl, HostedBackendClient? session, BackendTransport? transport = null)
    {
        // The paths passed to GetAsync start with a slash, so a trailing one here would double it.
        this.baseUrl = baseUrl.TrimEnd('/');
        this.session = session;
        this.transport = transport ?? BackendTransport.ForHost(GameHost.Current?.Clock ?? TimeProvider.System);
    }

    /// <summary>The client of the running game, once it is online; null before.</summary>
    public static PlayerToolsClient? Current =>
        OnlineManager.instance?.onlineSdk is { } sdk ? new PlayerToolsClient(BackendUrls.BaseUrl, sdk.hostedApi.Service) : null;

    /// <summary>
    /// Read at each send. Current builds a new client on every access, so a changed value lasts
    /// only as long as the caller keeps that instance.
    /// </summary>
    public int TimeoutSeconds { get; set; } = 15;

    /// <summary>
    /// Anything other than Weekly is sent as "daily".
    /// </summary>
    public static string TypeName(LotteryType type) => type == LotteryType.Weekly ? "weekly" : "daily";

    public Task<PlayerResults?> GetResultsAsync(int page, int pageSize, DateTime? settledSince = null)
    {
        var query = $"page={page.ToString(CultureInfo.InvariantCulture)}&pageSize={pageSize.ToString(CultureInfo.InvariantCulture)}";
        // The time is relabelled as UTC, not converted, so the caller must pass a UTC value: 10:05
        // is sent as 10:05Z whatever its Kind. Escaping turns the colons into %3A.
        if (settledSince is { } since)
            query += "&settledSince=" + Uri.EscapeDataString(DateTime.SpecifyKind(since, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        return GetAsync<PlayerResults>("/user/v1/results?" + query, withSession: true);
    }

    public Task<NumberStatisticsData?> GetStatisticsAsync(LotteryType type) =>
        GetAsync<NumberStatisticsData>("/event/v1/statistics?type=" + TypeName(type), withSession: false);

    /// <summary>
    /// Formatted with the invariant culture so the query does not depend on the player's locale;
    /// number 7 on page 1 gives "number=7&amp;page=1&amp;pageSize=20".
    /// </summary>
    public Task<DrawSearchPage?> SearchDrawsAsync(int number, int page, int pageSize = 20) =>
        GetAsync<DrawSearchPage>(string.Create(CultureInfo.InvariantCulture, $"/event/v1/draws/search?number={number}&page={page}&pageSize={pageSize}"), withSession: false);

    private async Task<T?> GetAsync<T>(string path, bool withSession) where T : class
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + path);
        request.Headers.TryAddWithoutValidation("Accept", "application/json");
        request.Headers.TryAddWithoutValidation("X-Api-Key", GameSettings.Current["Keys:GameApiKey"]);
        request.Headers.TryAddWithoutValidation("X-Client-Token", GameSettings.Current["Keys:ClientToken"]);
        // Comparing with true covers both a missing session and one that cannot authorize the
        // request; either way nothing is sent. Public reads skip Authorize altogether.
        if (withSession && session?.Authorize(request) != true)
        {
            Logger.LogWarning("[Online] {Path} needs the hosted login first", path);
            return null;
        }
        var answer = await transport.SendAsync(request, TimeSpan.FromSeconds(TimeoutSeconds));
        // Checked before the HTTP status, because a call that failed in transport has no server
        // answer to judge.
        if (answer.Failure != TransportFailure.None)
        {
            Logger.LogWarning("[Online] {Path} failed: {Reason}", request.RequestUri?.AbsolutePath, answer.FailureMessage);
            return null;
        }
        if (!answer.IsSuccess)
        {
            Logger.LogWarning("[Online] {Path} answered HTTP {Status}", request.RequestUri?.AbsolutePath, answer.Status);
            return null;
        }
        try
        {
            // An empty or malformed body throws JsonException and ends as null below; a body of
            // the JSON literal null also gives null, but without a log line.
            return JsonSerializer.Deserialize<T>(answer.Body, Json);
        }
        catch (JsonException e)
        {
            Logger.LogWarning("[Online] {Path} failed: {Reason}", request.RequestUri?.AbsolutePath, e.Message);
            return null;
        }
    }
}
