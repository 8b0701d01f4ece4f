/*
 * Lists offers, credits completed ones and hands out links to the offer page. The provider's two
 * calls sit on a group guarded by the offerwall key, while the link call sits on the game's group
 * and needs a player. LinkAsync stores the hash of a new token, and OfferwallPages later finds the
 * player by hashing the token it is sent. Balances change only inside the store's
 * CompleteOfferAsync, whose status CompleteAsync turns into an HTTP answer.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The offerwall provider's side. The game asks, with its session, for a short-lived link to the offer
/// page (<see cref="OfferwallPages"/>), which it shows in its web view; the provider's own
/// server-to-server calls are guarded by the offerwall key, which never leaves the server.
/// </summary>
internal static class OfferwallApi
{
    public const string Prefix = "/offerwall/v1";
    public static readonly TimeSpan LinkLifetime = TimeSpan.FromMinutes(30);

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(Prefix).WithErrorShape(ApiAreaMetadata.Default).RequireKeys(ApiKeyRequirement.Offerwall).WithTags("Offerwall");
        group.MapGet("/offers", OffersAsync).Produces<List<OfferBody>>().ProducesEndpointError(400)
            .WithQuery("userId", Microsoft.OpenApi.JsonSchemaType.String, "The player the offers are listed for.", required: true);
        group.MapPost("/complete", CompleteAsync)
            .Produces<OfferCompletionResponse>().ProducesEndpointError(400, 404, 409, 413);

        // Mapped on the game's group and not on the one above, because the game has a player
        // session and must not need the offerwall key. The full path is therefore spelled out with
        // Prefix.
        GameApi.KeyedGroup(app).RequireGamePlayer().MapPost(Prefix + "/link", LinkAsync).Accepts<EmptyBody>("application/json")
            .Produces<OfferwallLinkBody>().ProducesEndpointError(404, 413).WithTags("Offerwall");
        // The pages register on the app itself, outside the keyed group, since a web view brings
        // only the link's token.
        OfferwallPages.Map(app);
    }

    private static async Task<IResult> LinkAsync(HttpContext context, ILotteryStore store, TimeProvider time)
    {
        // Read once, so that the expiry that is stored and the one sent to the game are the same
        // instant: a link made at 12:00 ends at 12:30 in both.
        var now = time.GetUtcNow().UtcDateTime;
        // Only the hash goes to the store; the token itself leaves in the URL and cannot be read
        // back later.
        var (token, hash) = SecretCompare.NewToken();
        if (!await store.CreateOfferwallLinkAsync(hash, ActingPlayer.Of(context).PlayerKey, now + LinkLifetime, now, context.RequestAborted).ConfigureAwait(false))
            return ApiErrors.Endpoint(StatusCodes.Status404NotFound, "Unknown player.");
        // Relative to the server's address, which the game knows; the request's Host header is not trusted.
        var url = $"{OfferwallPages.PagePath}?token={Uri.EscapeDataString(token)}";
        return Results.Json(new OfferwallLinkBody(url, Lottery.WireTime.Format(now + LinkLifetime)), ApiJson.Options);
    }

    private static async Task<IResult> OffersAsync(HttpContext context, ILotteryStore store)
    {
        var userId = context.Request.Query["userId"];
        // A userId given twice is refused instead of one being picked. After this check the value
        // is known to be non-null, which the Normalize call below relies on.
        if (userId.Count != 1 || !PlayerKeys.IsValid(userId[0]))
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "userId is missing or malformed.");
        var offers = await store.GetOffersAsync(context.RequestAborted).ConfigureAwait(false);
        // Completions are looked up under the normalized id, so "a-b" and "a_b" give the same
        // list.
        var done = await store.GetCompletedOffersAsync(PlayerKeys.Normalize(userId[0]!), context.RequestAborted).ConfigureAwait(false);
        // The last value tells whether the offer is used up, so it stays false for a repeatable
        // offer even when the player has done it before.
        return Results.Json(offers.Select(o => new OfferBody(o.Id, o.Name, o.Description, o.Coins, o.Repeatable, !o.Repeatable && done.Contains(o.Id))).ToList(), ApiJson.Options);
    }

    private static async Task<IResult> CompleteAsync(JsonBody<OfferCompletionRequest> body, HttpContext context, ILotteryStore store, IOptions<OfferwallOptions> offerwall, TimeProvider time)
    {
        var request = body.Value;
        if (!PlayerKeys.IsValid(request.UserId)) return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "userId is malformed.");
        if (request.OfferId.Length is 0 or > 100 || request.TransactionId.Length is 0 or > 100)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "offerId and transactionId must be 1 to 100 characters.");
        var now = time.GetUtcNow().UtcDateTime;
        // The transaction id lets the store recognize a repeated call, so the provider has to
        // resend the same id on a retry. The daily limit counts from now.Date, which is midnight
        // UTC and not the player's local midnight.
        var outcome = await store.CompleteOfferAsync(PlayerKeys.Normalize(request.UserId), request.OfferId, request.TransactionId,
            offerwall.Value.MaxRepeatsPerDay, now.Date, now, context.RequestAborted).ConfigureAwait(false);
        // Done and Duplicate both answer 200 and differ only in the last flag, so a retry looks
        // like a success to the provider. The default arm takes the remaining statuses,
        // AlreadyCompleted among them.
        return outcome.Status switch
        {
            BalanceOutcomeStatus.Done => Results.Json(new OfferCompletionResponse(outcome.Changed, outcome.Coins, false), ApiJson.Options),
            BalanceOutcomeStatus.Duplicate => Results.Json(new OfferCompletionResponse(outcome.Changed, outcome.Coins, true), ApiJson.Options),
            BalanceOutcomeStatus.UnknownPlayer => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "Unknown player."),
            BalanceOutcomeStatus.UnknownOffer => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "Unknown offer."),
            BalanceOutcomeStatus.LimitReached => ApiErrors.Endpoint(StatusCodes.Status429TooManyRequests, "The player has done this offer as often as a day allows."),
            BalanceOutcomeStatus.IdempotencyConflict => ApiErrors.Endpoint(StatusCodes.Status409Conflict, "The transaction id belongs to another player."),
            _ => ApiErrors.Endpoint(StatusCodes.Status409Conflict, "The player has completed this offer already."),
        };
    }
}
