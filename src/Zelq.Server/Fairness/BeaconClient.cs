using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelq.Server.Fairness;

/// <summary>
/// Reads a public randomness beacon: its timetable from /info and one round from /public/{round}.
/// Anything but a well-formed answer is "not had" (null), so the draw can wait or go on without it.
/// </summary>
public sealed class BeaconClient(HttpClient http, string baseUrl)
{
    private readonly string root = baseUrl.TrimEnd('/');

    public async Task<BeaconInfo?> GetInfoAsync(CancellationToken ct)
    {
        var info = await GetAsync<InfoBody>(root + "/info", ct).ConfigureAwait(false);
        return info is { Period: > 0 } ? new BeaconInfo(info.Period, info.GenesisTime) : null;
    }

    /// <summary>The round's randomness as lowercase hex, or null when the beacon does not give it.</summary>
    public async Task<string?> GetRandomnessAsync(long round, CancellationToken ct)
    {
        var body = await GetAsync<RoundBody>(root + "/public/" + round.ToString(CultureInfo.InvariantCulture), ct).ConfigureAwait(false);
        if (body is null || body.Round != round || string.IsNullOrEmpty(body.Randomness) || body.Randomness.Length % 2 != 0) return null;
        foreach (var ch in body.Randomness)
            if (!char.IsAsciiHexDigit(ch)) return null;
        return body.Randomness.ToLowerInvariant();
    }

    private async Task<T?> GetAsync<T>(string url, CancellationToken ct) where T : class
    {
        try
        {
            using var response = await http.GetAsync(url, ct).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return await response.Content.ReadFromJsonAsync<T>(ct).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or JsonException or NotSupportedException || (ex is TaskCanceledException && !ct.IsCancellationRequested))
        {
            return null;
        }
    }

    private sealed record InfoBody([property: JsonPropertyName("period")] long Period, [property: JsonPropertyName("genesis_time")] long GenesisTime);

    private sealed record RoundBody([property: JsonPropertyName("round")] long Round, [property: JsonPropertyName("randomness")] string? Randomness);
}
