/*
 * Maps two GET routes over the settled draws and answers them from the snapshots that DrawHistory
 * gives per lottery type. Each handler checks its query first and returns a 400 before any history
 * is read. The statistics route reads one type's snapshot once and computes every window from it;
 * the search route filters one or two snapshots, merges them and cuts out a page. Only successful
 * answers get the cache header, since it is set just before the result is returned.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.OpenApi;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
using Zelq.Server.Lottery;
using Zelq.Server.Statistics;

namespace Zelq.Server.Api;

/// <summary>
/// Public, read-only views of the settled draws: number statistics of a lottery type, and the draws of
/// the last year that held a number. Both are the same for every player, so they may be cached.
/// </summary>
internal static class StatisticsApi
{
    /// <summary>
    /// Numbers of newest draws to report on, in the order the answer lists them; 0 stands for the
    /// whole history and is turned into null before the statistics are asked for.
    /// </summary>
    public static readonly int[] Windows = [50, 200, 0];
    public const int SearchPageSize = 20;
    public const int MaxSearchPageSize = 50;
    /// <summary>
    /// Shared caches may keep an answer for 30 seconds, so a newly settled draw can show up that
    /// much later. It suits only answers that do not depend on the player.
    /// </summary>
    private const string CacheControl = "public, max-age=30";

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = GameApi.KeyedGroup(app);
        group.MapGet("/event/v1/statistics", StatisticsAsync).Produces<NumberStatisticsBody>().ProducesEndpointError(400)
            .WithQuery("type", JsonSchemaType.String, "\"daily\" or \"weekly\".", required: true);
        group.MapGet("/event/v1/draws/search", SearchAsync).Produces<DrawSearchBody>().ProducesEndpointError(400)
            .WithQuery("number", JsonSchemaType.Integer, $"The number to look for, 1 to {TicketNumbers.Highest}.", required: true)
            .WithQuery("type", JsonSchemaType.String, "\"daily\" or \"weekly\"; both when left out.")
            .WithQuery("page", JsonSchemaType.Integer, "Page from 0.")
            .WithQuery("pageSize", JsonSchemaType.Integer, $"Draws per page, 1 to {MaxSearchPageSize} (default {SearchPageSize}).");
    }

    /// <summary>The stored type key of "daily" or "weekly" (or of the key itself); null for anything else.</summary>
    public static string? TypeOf(string? text) => text?.ToLowerInvariant() switch
    {
        "daily" => LotteryTypes.Daily,
        "weekly" => LotteryTypes.Weekly,
        _ when string.Equals(text, LotteryTypes.Daily, StringComparison.OrdinalIgnoreCase) => LotteryTypes.Daily,
        _ when string.Equals(text, LotteryTypes.Weekly, StringComparison.OrdinalIgnoreCase) => LotteryTypes.Weekly,
        _ => null,
    };

    private static async Task<IResult> StatisticsAsync(HttpContext context, DrawHistory history)
    {
        var types = context.Request.Query["type"];
        // A missing type has a count of 0 and a repeated one a count of 2 or more; both are
        // refused instead of picking a value.
        if (types.Count != 1 || TypeOf(types[0]) is not { } type)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "type must be \"daily\" or \"weekly\".");
        var snapshot = await history.OfTypeAsync(type, context.RequestAborted).ConfigureAwait(false);
        // All windows come from the same snapshot, so they agree with each other and with the
        // total even if a draw is settled meanwhile.
        var windows = Windows.Select(w =>
        {
            var s = snapshot.Statistics(w == 0 ? null : w);
            return new NumberStatisticsBody.WindowBody(w, s.Draws, s.Counts, s.Hottest, s.Coldest, s.Fairness.DegreesOfFreedom, s.Fairness.ChiSquare, s.Fairness.PValue);
        }).ToList();
        context.Response.Headers.CacheControl = CacheControl;
        // DrawsSinceSeen is taken over the whole history, not a window, so a number absent from
        // the newest 200 draws can still have its true gap reported.
        return Results.Json(new NumberStatisticsBody(type, snapshot.NewestFirst.Count, windows, snapshot.Statistics(null).DrawsSinceSeen), ApiJson.Options);
    }

    private static async Task<IResult> SearchAsync(HttpContext context, DrawHistory history, TimeProvider time)
    {
        var query = context.Request.Query;
        // The ContainsKey test makes the number mandatory: a request without it is refused before
        // TryInt is reached.
        if (!query.ContainsKey("number") || !PageQuery.TryInt(query, "number", 0, 1, TicketNumbers.Highest, out var number))
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, $"number must be a whole number from 1 to {TicketNumbers.Highest}.");
        string[] types = [LotteryTypes.Daily, LotteryTypes.Weekly];
        // Without a type both lotteries are searched; a type that is present but unknown or
        // repeated is an error and does not fall back to both.
        if (query.TryGetValue("type", out var typeText))
        {
            if (typeText.Count != 1 || TypeOf(typeText[0]) is not { } type)
                return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "type must be \"daily\" or \"weekly\".");
            types = [type];
        }
        var (page, size, error) = PageQuery.Read(query, SearchPageSize, MaxSearchPageSize);
        if (error is not null) return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, error);

        // The past draws the game shows reach back one year.
        var since = time.GetUtcNow().UtcDateTime.AddYears(-1);
        var hits = new List<Storage.DrawnEvent>();
        foreach (var type in types)
        {
            var snapshot = await history.OfTypeAsync(type, context.RequestAborted).ConfigureAwait(false);
            // TakeWhile stops at the first draw older than a year, which is right only because the
            // snapshot runs from newest to oldest. In another order it would drop later matches.
            hits.AddRange(snapshot.NewestFirst.TakeWhile(d => d.EventStart >= since).Where(d => d.Numbers.Contains(number)));
        }
        // A single type keeps the snapshot's order. With two, the weekly hits were appended after
        // the daily ones, so they must be sorted together; the type breaks ties between equal
        // start times, which keeps the order the same from one page request to the next.
        var ordered = types.Length == 1 ? hits : hits.OrderByDescending(d => d.EventStart).ThenBy(d => d.Type, StringComparer.Ordinal).ToList();
        // Pages count from 0: page 2 of size 20 skips 40 hits and returns the 41st to 60th. A page
        // past the end is an empty list, while the total still counts every hit.
        var items = ordered.Skip(page * size).Take(size)
            .Select(d => new DrawSearchBody.DrawBody(d.EventId, d.Type, WireTime.Format(d.EventStart), d.Numbers)).ToList();
        context.Response.Headers.CacheControl = CacheControl;
        return Results.Json(new DrawSearchBody(number, page, size, ordered.Count, items), ApiJson.Options);
    }
}
