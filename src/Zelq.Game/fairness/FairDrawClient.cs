using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Zelq.Game.Fairness;

/// <summary>Reads a draw's public record, its ticket list and proofs from the server, and a beacon's round.</summary>
public sealed class FairDrawClient(HttpClient http, string backendUrl, TimeSpan? requestTimeout = null)
{
    public const int PageSize = 10000;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { IncludeFields = true, PropertyNameCaseInsensitive = false };

    private readonly string root = backendUrl.TrimEnd('/');
    private readonly TimeSpan timeout = requestTimeout ?? TimeSpan.FromSeconds(20);

    /// <summary>The draw's record, or null when the server has no such event.</summary>
    public Task<FairDraw?> GetDrawAsync(string eventId, CancellationToken ct) =>
        GetAsync<FairDraw>($"{root}/fair/v1/events/{Uri.EscapeDataString(eventId)}", ct);

    /// <summary>Every ticket of the draw, page by page; <paramref name="progress"/> hears the count so far.</summary>
    public async Task<List<FairTicket>> GetTicketsAsync(string eventId, Action<long>? progress, CancellationToken ct)
    {
        var all = new List<FairTicket>();
        long after = 0;
        while (true)
        {
            var page = await GetAsync<FairTicketPage>(
                $"{root}/fair/v1/events/{Uri.EscapeDataString(eventId)}/tickets?after={after.ToString(CultureInfo.InvariantCulture)}&limit={PageSize}", ct).ConfigureAwait(false)
                ?? throw new FairDrawException("The server has no ticket list for this draw.");
            all.AddRange(page.tickets);
            progress?.Invoke(all.Count);
            if (page.next is not { } next) return all;
            if (next <= after) throw new FairDrawException("The server's ticket list does not move forward.");
            after = next;
        }
    }

    public Task<FairProof?> GetProofAsync(string eventId, long ticketId, CancellationToken ct) =>
        GetAsync<FairProof>($"{root}/fair/v1/events/{Uri.EscapeDataString(eventId)}/tickets/{ticketId.ToString(CultureInfo.InvariantCulture)}/proof", ct);

    /// <summary>The beacon's timetable (period, genesis time).</summary>
    public async Task<(long Period, long GenesisTime)?> GetBeaconInfoAsync(string beaconUrl, CancellationToken ct)
    {
        var info = await GetAsync<JsonElement?>(beaconUrl.TrimEnd('/') + "/info", ct).ConfigureAwait(false);
        if (info is not { ValueKind: JsonValueKind.Object } o || !o.TryGetProperty("period", out var p) || !o.TryGetProperty("genesis_time", out var g)
            || !p.TryGetInt64(out var period) || !g.TryGetInt64(out var genesis))
            return null;
        return (period, genesis);
    }

    /// <summary>The beacon's own randomness for <paramref name="round"/>, or null when it has none.</summary>
    public async Task<string?> GetBeaconRandomnessAsync(string beaconUrl, long round, CancellationToken ct)
    {
        var body = await GetAsync<JsonElement?>(beaconUrl.TrimEnd('/') + "/public/" + round.ToString(CultureInfo.InvariantCulture), ct).ConfigureAwait(false);
        if (body is not { ValueKind: JsonValueKind.Object } o || !o.TryGetProperty("randomness", out var r) || r.ValueKind != JsonValueKind.String) return null;
        if (o.TryGetProperty("round", out var n) && n.TryGetInt64(out var answered) && answered != round) return null;
        return r.GetString()!.ToLowerInvariant();
    }

    private async Task<T?> GetAsync<T>(string url, CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await http.GetAsync(url, limit.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.NotFound) return default;
            if (!response.IsSuccessStatusCode)
                throw new FairDrawException($"{new Uri(url).GetLeftPart(UriPartial.Authority)} answered {(int)response.StatusCode} for {new Uri(url).AbsolutePath}.");
            var text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            return JsonSerializer.Deserialize<T>(text, Json);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            throw new FairDrawException($"{new Uri(url).GetLeftPart(UriPartial.Authority)} did not answer in time.");
        }
        catch (HttpRequestException e)
        {
            throw new FairDrawException($"{new Uri(url).GetLeftPart(UriPartial.Authority)} cannot be reached ({e.Message}).", e);
        }
        catch (JsonException e)
        {
            throw new FairDrawException($"{new Uri(url).GetLeftPart(UriPartial.Authority)} answered something that is not a draw record.", e);
        }
    }
}
