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
/// The offerwall's side: its offer list and its server-to-server completion notice, which credits
/// coins. Both are guarded by the offerwall key in X-Offerwall-Key.
/// </summary>
internal static class OfferwallApi
{
    public const string Prefix = "/offerwall/v1";

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(Prefix).WithErrorShape(ApiAreaMetadata.Default).RequireKeys(ApiKeyRequirement.Offerwall).WithTags("Offerwall");
        group.MapGet("/offers", OffersAsync).Produces<List<OfferBody>>().ProducesEndpointError(400)
            .WithQuery("userId", Microsoft.OpenApi.JsonSchemaType.String, "The player the offers are listed for.", required: true);
        group.MapPost("/complete", CompleteAsync).Accepts<OfferCompletionRequest>("application/json")
            .Produces<OfferCompletionResponse>().ProducesEndpointError(400, 404, 409, 413);
    }

    private static async Task<IResult> OffersAsync(HttpContext context, ILotteryStore store)
    {
        var userId = context.Request.Query["userId"];
        if (userId.Count != 1 || !PlayerKeys.IsValid(userId[0]))
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "userId is missing or malformed.");
        var offers = await store.GetOffersAsync(context.RequestAborted).ConfigureAwait(false);
        var done = await store.GetCompletedOffersAsync(PlayerKeys.Normalize(userId[0]!), context.RequestAborted).ConfigureAwait(false);
        return Results.Json(offers.Select(o => new OfferBody(o.Id, o.Name, o.Description, o.Coins, o.Repeatable, !o.Repeatable && done.Contains(o.Id))).ToList(), ApiJson.Options);
    }

    private static async Task<IResult> CompleteAsync(HttpContext context, ILotteryStore store, IOptions<LimitsOptions> limits, TimeProvider time)
    {
        var body = await BodyReader.ReadAsync<OfferCompletionRequest>(context.Request, limits.Value.MaxBodyBytes).ConfigureAwait(false);
        if (!body.Ok) return ApiErrors.Endpoint(body.Status, body.Error!);
        var request = body.Value!;
        if (!PlayerKeys.IsValid(request.UserId)) return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "userId is malformed.");
        if (request.OfferId.Length is 0 or > 100 || request.TransactionId.Length is 0 or > 100)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "offerId and transactionId must be 1 to 100 characters.");
        var outcome = await store.CompleteOfferAsync(PlayerKeys.Normalize(request.UserId), request.OfferId, request.TransactionId, time.GetUtcNow().UtcDateTime, context.RequestAborted).ConfigureAwait(false);
        return outcome.Status switch
        {
            BalanceOutcomeStatus.Done => Results.Json(new OfferCompletionResponse(outcome.Changed, outcome.Coins, false), ApiJson.Options),
            BalanceOutcomeStatus.Duplicate => Results.Json(new OfferCompletionResponse(outcome.Changed, outcome.Coins, true), ApiJson.Options),
            BalanceOutcomeStatus.UnknownPlayer => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "Unknown player."),
            BalanceOutcomeStatus.UnknownOffer => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "Unknown offer."),
            _ => ApiErrors.Endpoint(StatusCodes.Status409Conflict, "The player has completed this offer already."),
        };
    }
}
