/*
 * Fetches the data a draw is verified with, from the backend and from a randomness beacon. Every
 * public method builds a URL and goes through GetAsync, which sends the request, maps failures and
 * parses the JSON. A 404 comes back as null, while timeouts, unreachable hosts, other error
 * statuses and unreadable JSON become FairDrawException. Callers therefore have to tell "does not
 * exist" from "could not be had".
 */
using System.Globalization;
using System.Text.Json;
using Zelq.Game.Online.Transport;

namespace Zelq.Game.Fairness;

/// <summary>Reads a draw's public record, its ticket list and proofs from the server, and a beacon's round, through the backend transport.</summary>
public sealed class FairDrawClient(BackendTransport transport, string backendUrl, TimeSpan? requestTimeout = null)
{
    public const int PageSize = 10000;

    /// <summary>
    /// The web defaults ignore letter case when matching names; that is switched off here, so JSON
    /// names have to match exactly.
    /// </summary>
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
        // The cursor is the last next value, sent back as the after parameter, so the first page
        // asks for what follows 0.
        long after = 0;
        while (true)
        {
            var page = await GetAsync<FairTicketPage>(
                $"{root}/fair/v1/events/{Uri.EscapeDataString(eventId)}/tickets?after={after.ToString(CultureInfo.InvariantCulture)}&limit={PageSize}", ct).ConfigureAwait(false)
                ?? throw new FairDrawException("The server has no ticket list for this draw.");
            all.AddRange(page.tickets);
            progress?.Invoke(all.Count);
            if (page.next is not { } next) return all;
            // The cursor must grow with each page, or the loop might never end: after 10000,
            // another next of 10000 throws.
            if (next <= after) throw new FairDrawException("The server's ticket list does not move forward.");
            after = next;
        }
    }

    public Task<FairProof?> GetProofAsync(string eventId, long ticketId, CancellationToken ct) =>
        GetAsync<FairProof>($"{root}/fair/v1/events/{Uri.EscapeDataString(eventId)}/tickets/{ticketId.ToString(CultureInfo.InvariantCulture)}/proof", ct);

    /// <summary>The beacon's timetable (period, genesis time).</summary>
    public async Task<(long Period, long GenesisTime)?> GetBeaconInfoAsync(string beaconUrl, CancellationToken ct)
    {
        // The answer is read as a raw element, so a 404, a non-object or a missing field gives
        // null instead of a timetable of zeros.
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
        // An answer naming another round is refused, so its randomness is not taken for the
        // requested round; an answer without a round field is accepted.
        if (o.TryGetProperty("round", out var n) && n.TryGetInt64(out var answered) && answered != round) return null;
        return r.GetString()!.ToLowerInvariant();
    }

    private async Task<T?> GetAsync<T>(string url, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        // Error messages start with the scheme and host only, which tells a failing backend from a
        // failing beacon.
        var where = new Uri(url).GetLeftPart(UriPartial.Authority);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        var answer = await transport.SendAsync(request, timeout).ConfigureAwait(false);
        // SendAsync is not given the token, so cancellation is noticed only before and after a
        // request; one under way runs until it answers or times out.
        ct.ThrowIfCancellationRequested();
        switch (answer.Failure)
        {
            case TransportFailure.TimedOut:
                throw new FairDrawException($"{where} did not answer in time.");
            case TransportFailure.Unreachable:
                throw new FairDrawException($"{where} cannot be reached ({answer.FailureMessage}).");
        }
        // This must precede the success test, which would otherwise turn an unknown event or
        // ticket into an exception.
        if (answer.Status == 404) return default;
        if (!answer.IsSuccess) throw new FairDrawException($"{where} answered {answer.Status} for {new Uri(url).AbsolutePath}.");
        try
        {
            return JsonSerializer.Deserialize<T>(answer.Body, Json);
        }
        catch (JsonException e)
        {
            throw new FairDrawException($"{where} answered something that is not a draw record.", e);
        }
    }
}
