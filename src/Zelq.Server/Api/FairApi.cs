/*
 * Serves three GET routes that let an outsider recompute a draw. The event route answers at every
 * stage and leaves what is not known yet as null. The ticket list and the proof route instead go
 * through ClosedEventAsync and refuse with 409 until the draw proof has a ticket root, because
 * both describe a fixed set of tickets. Successful answers get their caching header from Cache,
 * which depends on whether the event is settled.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.OpenApi;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
using Zelq.Server.Fairness;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The public, read-only record of every draw: commitment, ticket root, seed and numbers, the ticket
/// list and single-ticket proofs. No keys: anyone may check a draw. A settled event never changes,
/// so its answers may be cached.
/// </summary>
internal static class FairApi
{
    /// <summary>
    /// Also bounds the memory of one answer, since TicketsAsync loads a whole page, plus one row,
    /// before it writes.
    /// </summary>
    public const int MaxPageSize = 10000;
    public const int DefaultPageSize = 1000;

    /// <summary>Unknown fields are written as null, never left out: a checker tells "not yet" from "missing".</summary>
    public static readonly JsonSerializerOptions Json = new(ApiJson.Options) { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    public static void Map(IEndpointRouteBuilder app)
    {
        var fair = app.MapGroup("/fair/v1/events").WithErrorShape(ApiAreaMetadata.Default).WithTags("Fair");
        fair.MapGet("/{eventId}", EventAsync).Produces<FairEventBody>().ProducesEndpointError(404);
        fair.MapGet("/{eventId}/tickets", TicketsAsync).Produces<FairTicketPageBody>().ProducesEndpointError(400, 404, 409)
            .WithQuery("after", JsonSchemaType.Integer, "List the tickets after this ticket id (default 0).")
            .WithQuery("limit", JsonSchemaType.Integer, $"Tickets per page, 1 to {MaxPageSize} (default {DefaultPageSize}).");
        fair.MapGet("/{eventId}/tickets/{ticketId}/proof", ProofAsync).Produces<FairProofBody>().ProducesEndpointError(400, 404, 409);
    }

    private static async Task<IResult> EventAsync(string eventId, HttpContext context, ILotteryStore store)
    {
        var ct = context.RequestAborted;
        if (await store.GetEventAsync(eventId, ct).ConfigureAwait(false) is not { } e) return NotFound();
        // Null for an event without a proof record; such an event is still answered, with the
        // proof fields null and the last field false.
        var proof = await store.GetDrawProofAsync(e.Seq, ct).ConfigureAwait(false);
        var drawn = e.DrawnAt is not null;
        // The commitment shows as soon as a proof record exists, while the seed and the numbers
        // wait for DrawnAt: a seed shown earlier would give away what the commitment hides until
        // the draw. The tiers wait longer still, for SettledAt.
        var body = new FairEventBody(
            e.Id,
            proof?.Commitment,
            e.NumberPoolSize,
            e.UserPickPoolSize,
            WireTime.Format(e.RegistrationEnd),
            proof?.TicketCount,
            proof?.TicketsRoot,
            proof is { HasBeaconOutcome: true } ? new FairBeaconBody(proof.BeaconRound, proof.BeaconRandomness, proof.BeaconUnavailable) : null,
            drawn && proof is not null ? Convert.ToHexStringLower(proof.Seed) : null,
            drawn ? e.WinningNumbers : null,
            e.PrizePool,
            e.WinShares.Select(s => new FairShareBody(s.Hits, (decimal)s.Share)).ToList(),
            e.SettledAt is not null && proof?.TiersJson is { } tiers ? JsonSerializer.Deserialize<List<FairTierBody>>(tiers, ApiJson.Options) : null,
            proof is not null);
        Cache(context, e);
        return Results.Json(body, Json);
    }

    private static async Task<IResult> TicketsAsync(string eventId, HttpContext context, ILotteryStore store)
    {
        var ct = context.RequestAborted;
        var query = context.Request.Query;
        if (!TryQueryLong(query, "after", 0, out var after) || after < 0)
            return BadRequest("after must be a ticket id, zero or more.");
        // Checking the range here also means that the casts to int below, and the one added to the
        // limit, cannot overflow.
        if (!TryQueryLong(query, "limit", DefaultPageSize, out var limit) || limit is < 1 or > MaxPageSize)
            return BadRequest($"limit must be a whole number from 1 to {MaxPageSize}.");
        if (await ClosedEventAsync(eventId, store, ct).ConfigureAwait(false) is not { } found) return NotFound();
        if (found.Proof is null) return NotVerifiable();
        if (!found.Proof.HasRoot) return NotClosed();
        // One more than asked tells whether a next page exists without a count.
        var rows = await store.GetEventTicketsPageAsync(found.Event.Seq, after, (int)limit + 1, ct).ConfigureAwait(false);
        var page = rows.Take((int)limit).Select(t => new FairTicketBody(t.Id, Ascending(t.PackedNumbers))).ToList();
        // With limit 2 and rows 5, 8 and 9, the page holds 5 and 8 and next is 8, so the following
        // call with after=8 starts at 9. A page is never empty when next is set, because limit is
        // at least 1.
        long? next = rows.Count > limit ? page[^1].Id : null;
        Cache(context, found.Event);
        return Results.Json(new FairTicketPageBody(page, next), Json);
    }

    private static async Task<IResult> ProofAsync(string eventId, string ticketId, HttpContext context, ILotteryStore store)
    {
        var ct = context.RequestAborted;
        // NumberStyles.None takes digits only, so "-5", "+5" and " 5" get a 400, as does a number
        // too large for a long.
        if (!long.TryParse(ticketId, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return BadRequest("The ticket id must be a whole number.");
        if (await ClosedEventAsync(eventId, store, ct).ConfigureAwait(false) is not { } found) return NotFound();
        if (found.Proof is null) return NotVerifiable();
        if (!found.Proof.HasRoot) return NotClosed();
        if (await store.FindEventTicketAsync(found.Event.Seq, id, ct).ConfigureAwait(false) is not { } ticket)
            return ApiErrors.Endpoint(StatusCodes.Status404NotFound, "The event has no such ticket.");
        var seq = found.Event.Seq;
        // Builds the hashes that lead from this ticket's leaf to the root. AuditPathAsync asks the
        // callback for the leaf ranges it needs, so the tickets are read from the store on demand;
        // the stored TreeBlocks go in as well, or an empty list if there are none. TicketCount is
        // read as not null on the strength of the HasRoot check above.
        var path = await TicketProofs.AuditPathAsync(async (start, count, token) =>
        {
            var tickets = new List<EventTicket>((int)count);
            await store.ScanEventTicketsAsync(seq, start, count, tickets.Add, token).ConfigureAwait(false);
            return tickets;
        }, ticket.LeafIndex, found.Proof.TicketCount!.Value, found.Proof.TreeBlocks ?? [], ct).ConfigureAwait(false);
        Cache(context, found.Event);
        return Results.Json(new FairProofBody(ticket.LeafIndex, found.Proof.TicketCount.Value, path.Select(Convert.ToHexStringLower).ToList(), Ascending(ticket.PackedNumbers)), Json);
    }

    /// <summary>
    /// Despite its name this does not test whether registration has closed. Null means only that
    /// the event does not exist; callers must still check Proof for null and then HasRoot, in that
    /// order.
    /// </summary>
    private static async Task<(EventRecord Event, DrawProofRecord? Proof)?> ClosedEventAsync(string eventId, ILotteryStore store, CancellationToken ct)
    {
        if (await store.GetEventAsync(eventId, ct).ConfigureAwait(false) is not { } e) return null;
        return (e, await store.GetDrawProofAsync(e.Seq, ct).ConfigureAwait(false));
    }

    /// <summary>
    /// Sorted so that a ticket's numbers read the same in the list and in its proof.
    /// </summary>
    private static int[] Ascending(long packed)
    {
        var numbers = TicketNumbers.Unpack(packed);
        Array.Sort(numbers);
        return numbers;
    }

    /// <summary>
    /// A missing parameter succeeds with the fallback. One that is repeated, empty, signed or too
    /// large returns false, and value must then not be used.
    /// </summary>
    private static bool TryQueryLong(IQueryCollection query, string name, long fallback, out long value)
    {
        value = fallback;
        if (!query.TryGetValue(name, out var texts)) return true;
        return texts.Count == 1 && long.TryParse(texts[0], NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// A settled event may be kept for 86400 seconds, which is one day, without asking again.
    /// Before that nothing may be stored, or a reader could go on seeing nulls after the draw.
    /// Called just before a successful answer, so errors do not get this header.
    /// </summary>
    private static void Cache(HttpContext context, EventRecord e) =>
        context.Response.Headers.CacheControl = e.SettledAt is not null ? "public, max-age=86400, immutable" : "no-store";

    private static IResult NotFound() => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "No such event.");

    private static IResult BadRequest(string message) => ApiErrors.Endpoint(StatusCodes.Status400BadRequest, message);

    private static IResult NotClosed() => ApiErrors.Endpoint(StatusCodes.Status409Conflict, "Registration for this event has not closed yet.");

    private static IResult NotVerifiable() => ApiErrors.Endpoint(StatusCodes.Status409Conflict, "This event was drawn before draws could be verified.");
}
