using System.Globalization;
using System.Text.Json;
using Zelq.Engine;
using Zelq.Game.Core;
using Zelq.Game.Platform;

namespace Zelq.Game.Online;

/// <summary>
/// The game area's reads behind the player tools: the player's own results (with the hosted session),
/// and the public number statistics and number search. A failed read answers null; the screens say so.
/// </summary>
public sealed class PlayerToolsClient
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly string baseUrl;
    private readonly HostedBackendClient? session;
    private readonly HttpClient http;
    private readonly TimeProvider clock;

    public PlayerToolsClient(string baseUrl, HostedBackendClient? session)
    {
        this.baseUrl = baseUrl.TrimEnd('/');
        this.session = session;
        http = OnlineEnvironment.Current.Http;
        clock = GameHost.Current?.Clock ?? TimeProvider.System;
    }

    /// <summary>The client of the running game, once it is online; null before.</summary>
    public static PlayerToolsClient? Current =>
        OnlineManager.instance?.onlineSdk is { } sdk ? new PlayerToolsClient(BackendUrls.BaseUrl, sdk.hostedApi.Service) : null;

    public int TimeoutSeconds { get; set; } = 15;

    public static string TypeName(LotteryType type) => type == LotteryType.Weekly ? "weekly" : "daily";

    public Task<PlayerResults?> GetResultsAsync(int page, int pageSize, DateTime? settledSince = null)
    {
        var query = $"page={page.ToString(CultureInfo.InvariantCulture)}&pageSize={pageSize.ToString(CultureInfo.InvariantCulture)}";
        if (settledSince is { } since)
            query += "&settledSince=" + Uri.EscapeDataString(DateTime.SpecifyKind(since, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        return GetAsync<PlayerResults>("/user/v1/results?" + query, withSession: true);
    }

    public Task<NumberStatisticsData?> GetStatisticsAsync(LotteryType type) =>
        GetAsync<NumberStatisticsData>("/event/v1/statistics?type=" + TypeName(type), withSession: false);

    public Task<DrawSearchPage?> SearchDrawsAsync(int number, int page, int pageSize = 20) =>
        GetAsync<DrawSearchPage>(string.Create(CultureInfo.InvariantCulture, $"/event/v1/draws/search?number={number}&page={page}&pageSize={pageSize}"), withSession: false);

    private async Task<T?> GetAsync<T>(string path, bool withSession) where T : class
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + path);
        request.Headers.TryAddWithoutValidation("Accept", "application/json");
        request.Headers.TryAddWithoutValidation("X-Api-Key", GameSettings.Current["Keys:GameApiKey"]);
        request.Headers.TryAddWithoutValidation("X-Client-Token", GameSettings.Current["Keys:ClientToken"]);
        if (withSession && session?.Authorize(request) != true)
        {
            Log.Warning($"[Online] {path} needs the hosted login first");
            return null;
        }
        using var timeout = OnlineEnvironment.Current.RequestTimeout(TimeSpan.FromSeconds(TimeoutSeconds), clock);
        try
        {
            using var response = await http.SendAsync(request, timeout.Token);
            var text = await response.Content.ReadAsStringAsync(timeout.Token);
            if (!response.IsSuccessStatusCode)
            {
                Log.Warning($"[Online] {request.RequestUri?.AbsolutePath} answered HTTP {(int)response.StatusCode}");
                return null;
            }
            return JsonSerializer.Deserialize<T>(text, Json);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or JsonException)
        {
            Log.Warning($"[Online] {request.RequestUri?.AbsolutePath} failed: {e.Message}");
            return null;
        }
    }
}
