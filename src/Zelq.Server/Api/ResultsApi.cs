/*
 * Answers a player's request for settled tickets, one page at a time. ResultsAsync takes the
 * player from the session, checks the paging and date parameters, then asks IDrawHistoryStore for
 * the rows and separately for the totals. ToBody turns each row into its wire form and works out
 * the number of hits.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.OpenApi;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The player's own tickets in settled draws, with totals. It is about one player, so it answers only
/// to that player's hosted session and is never cached on the way.
/// </summary>
internal static class ResultsApi
{
    public const int PageSize = 20;
    public const int MaxPageSize = 50;

    public static void Map(IEndpointRouteBuilder app) =>
        GameApi.KeyedGroup(app).RequireGamePlayer().MapGet("/user/v1/results", ResultsAsync)
            .Produces<PlayerResultsBody>().ProducesEndpointError(400)
            .WithQuery("page", JsonSchemaType.Integer, "Page from 0.")
            .WithQuery("pageSize", JsonSchemaType.Integer, $"Results per page, 1 to {MaxPageSize} (default {PageSize}).")
            .WithQuery("settledSince", JsonSchemaType.String, "Only tickets settled at or after this date-time.");

    private static async Task<IResult> ResultsAsync(HttpContext context, IDrawHistoryStore history)
    {
        var session = ActingPlayer.Of(context);
        var query = context.Request.Query;
        var (page, size, error) = PageQuery.Read(query, PageSize, MaxPageSize);
        if (error is not null) return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, error);
        DateTime? since = null;
        // Leaving settledSince out means no lower bound, but giving it twice or in an unreadable
        // form is refused and not ignored.
        if (query.TryGetValue("settledSince", out var sinceText))
        {
            if (sinceText.Count != 1 || WireTime.ParseUtc(sinceText) is not { } parsed)
                return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "settledSince must be a date-time.");
            since = parsed;
        }

        var ct = context.RequestAborted;
        // The third argument is the number of rows to skip: page 2 of size 20 skips 40. PageQuery
        // caps page at 10,000 and size at 50, so the product is at most 500,000 and cannot
        // overflow.
        var rows = await history.GetPlayerResultsAsync(session.PlayerId, since, page * size, size, ct).ConfigureAwait(false);
        // Takes no date, so settledSince narrows the rows but not the totals.
        var totals = await history.GetPlayerResultTotalsAsync(session.PlayerId, ct).ConfigureAwait(false);
        var items = rows.Select(ToBody).ToList();
        context.Response.Headers.CacheControl = "no-store";
        return Results.Json(new PlayerResultsBody(page, size, totals.Settled,
            new PlayerResultsBody.TotalsBody(totals.TicketsBought, totals.CoinsSpent, totals.MoneyWon), items), ApiJson.Options);
    }

    private static PlayerResultsBody.ResultBody ToBody(PlayerResult r)
    {
        // Each set of numbers becomes a bit mask, and the bits both share are counted. An empty
        // winning set gives 0 without building a mask.
        var hits = r.WinningNumbers.Length == 0 ? 0 : System.Numerics.BitOperations.PopCount(TicketNumbers.Mask(r.Numbers) & TicketNumbers.Mask(r.WinningNumbers));
        // Hits are sent as counted, then again as a value that is 0 below three: 2 hits give 2 and
        // 0, 4 hits give 4 and 4.
        return new PlayerResultsBody.ResultBody(r.TicketId.ToString(System.Globalization.CultureInfo.InvariantCulture), r.EventId, r.Type,
            WireTime.Format(r.EventStart), WireTime.Format(r.SettledAt), r.Numbers, r.WinningNumbers, hits, hits >= 3 ? hits : 0, r.Win);
    }
}
