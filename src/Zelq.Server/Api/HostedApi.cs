/*
 * Maps the hosted client routes and answers them from the lottery store. Login checks title,
 * custom id and secret, lets the store match or create the account, and then has HostedSessions
 * issue the ticket that later calls present. The other routes sit in an inner group that requires
 * a hosted player; those that act for a player take it from the request's session through Session.
 * Function calls are handed on to HostedFunctions, and the two data routes pass their key list
 * through BadKeys before the store is asked.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The hosted game-backend service: custom-id login with a session ticket, server functions,
/// inventory, title data and player data. Every call but the login carries X-Authorization.
/// </summary>
internal static class HostedApi
{
    public const string Prefix = "/hosted/v1/client";
    public const string CoinCode = "CO";
    /// <summary>
    /// A base64url character carries 6 bits, so 43 of them hold 258 bits and 42 would hold only
    /// 252.
    /// </summary>
    public const int MinSecretLength = 43;
    public const int MaxSecretLength = 128;
    private const int MaxKeys = 100;
    private static readonly ApiAreaMetadata Area = new(ErrorShape.Hosted);

    // The data reads name a refused request by its parameters, the other calls by the request.
    private static readonly ApiAreaMetadata InvalidParams = new(ErrorShape.Hosted, "InvalidParams");

    public static void Map(IEndpointRouteBuilder app)
    {
        var hosted = app.MapGroup(Prefix).WithErrorShape(Area).WithTags("Hosted");
        hosted.MapPost("/login-custom-id", LoginAsync)
            .Produces<HostedLoginResponse>().ProducesEndpointError(400, 401, 404, 413);
        // The empty prefix adds nothing to the path; the group exists only to carry the player
        // requirement. Login stays on the outer group because its caller has no ticket yet.
        var authed = hosted.MapGroup("").RequireHostedPlayer();
        authed.MapPost("/execute-function", ExecuteAsync)
            .Produces<ExecuteFunctionResponse>().ProducesEndpointError(400, 403, 413).WithIdempotencyKey();
        authed.MapGet("/inventory", InventoryAsync).Produces<InventoryResponse>();
        // The endpoint's own metadata comes after the group's and the last one wins, so
        // InvalidParams replaces Area here while the error shape stays Hosted.
        authed.MapPost("/title-data", TitleDataAsync).WithErrorShape(InvalidParams).Produces<DataResponse>().ProducesEndpointError(400, 413);
        authed.MapPost("/player-data", PlayerDataAsync).WithErrorShape(InvalidParams).Produces<DataResponse>().ProducesEndpointError(400, 413);
    }

    private static SessionRecord Session(HttpContext context) => ActingPlayer.Of(context);

    /// <summary>An install secret: at least 256 bits' worth of base64url or hex text.</summary>
    private static bool IsSecret(string? secret) =>
        secret is { Length: >= MinSecretLength and <= MaxSecretLength } && secret.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');

    private static async Task<IResult> LoginAsync(JsonBody<HostedLoginRequest> body, HttpContext context, ILotteryStore store, HostedSessions sessions, IOptions<KeysOptions> keyOptions, TimeProvider time)
    {
        var keys = keyOptions.Value;
        var request = body.Value;
        // An absent title is accepted; a title that is sent must equal the production or the
        // development id exactly.
        if (request.TitleId is not null && request.TitleId != keys.HostedProdTitleId && request.TitleId != keys.HostedDevTitleId)
            return ApiErrors.Hosted(StatusCodes.Status400BadRequest, "InvalidTitleId", "Unknown title.");
        if (!PlayerKeys.IsValid(request.CustomId))
            return ApiErrors.Hosted(StatusCodes.Status400BadRequest, "InvalidParams", $"customId must be 1 to {PlayerKeys.MaxLength} letters, digits, '-', '_' or '.'.");
        // The custom id is public (the game shows it); the install's secret is what proves the player.
        if (!IsSecret(request.InstallSecret))
            return ApiErrors.Hosted(StatusCodes.Status400BadRequest, "InvalidParams", $"installSecret must be {MinSecretLength} to {MaxSecretLength} letters, digits, '-' or '_'.");
        // The id is validated in the form it was sent and normalized only for the store, which
        // receives the secret as a hash. CreateAccount decides whether an unknown id may become a
        // new account.
        var outcome = await store.LoginAsync(PlayerKeys.Normalize(request.CustomId), SecretCompare.Hash(request.InstallSecret!), request.CreateAccount,
            time.GetUtcNow().UtcDateTime, context.RequestAborted).ConfigureAwait(false);
        // The refused secret is tested before the missing player, so a wrong secret answers 401
        // whatever Player holds. Past both checks Player is not null, which the ticket creation
        // relies on.
        if (outcome.SecretRefused)
            return ApiErrors.Hosted(StatusCodes.Status401Unauthorized, "InvalidCredentials", "The install secret does not match this account.");
        if (outcome.Player is null)
            return ApiErrors.Hosted(StatusCodes.Status404NotFound, "AccountNotFound", "No account has that custom id.");
        var ticket = await sessions.CreateAsync(outcome.Player, context.RequestAborted).ConfigureAwait(false);
        // NewlyCreated tells the client whether this login made the account; an account without a
        // hosted id answers with an empty string.
        return Results.Json(new HostedLoginResponse(outcome.Player.HostedId ?? "", ticket, outcome.NewlyCreated), ApiJson.Options);
    }

    private static async Task<IResult> ExecuteAsync(JsonBody<ExecuteFunctionRequest> body, HttpContext context, HostedFunctions functions)
    {
        return await functions.ExecuteAsync(body.Value.FunctionName, body.Value.FunctionParameter, Session(context), context.Request, context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task<IResult> InventoryAsync(HttpContext context, ILotteryStore store)
    {
        var player = await store.GetPlayerAsync(Session(context).PlayerId, context.RequestAborted).ConfigureAwait(false);
        // A session whose player the store does not find is answered with 0 coins, not with an
        // error.
        return Results.Json(new InventoryResponse(new Dictionary<string, long> { [CoinCode] = player?.Coins ?? 0 }), ApiJson.Options);
    }

    /// <summary>The refusal of a key list that is too long or names nothing, or null.</summary>
    private static IResult? BadKeys(KeysRequest request) =>
        request.Keys is { } keys && (keys.Count > MaxKeys || keys.Any(k => k is null || k.Length is 0 or > 100))
            ? ApiErrors.Hosted(StatusCodes.Status400BadRequest, InvalidParams.BadRequestError, $"keys must hold at most {MaxKeys} names of 1 to 100 characters.")
            : null;

    private static async Task<IResult> TitleDataAsync(JsonBody<KeysRequest> body, HttpContext context, ILotteryStore store)
    {
        // A missing key list passes, and so does an empty one. With the limit at 100, a list of
        // 100 names passes and one of 101 is refused, duplicates counted.
        if (BadKeys(body.Value) is { } bad) return bad;
        // Null stays null here and does not become an empty set, so the store can tell "no list
        // sent" from "no names wanted". Duplicate names collapse, and names differing in case stay
        // distinct.
        var data = await store.GetTitleDataAsync(body.Value.Keys?.ToHashSet(StringComparer.Ordinal), context.RequestAborted).ConfigureAwait(false);
        return Results.Json(new DataResponse(data), ApiJson.Options);
    }

    private static async Task<IResult> PlayerDataAsync(JsonBody<KeysRequest> body, HttpContext context, ILotteryStore store)
    {
        if (BadKeys(body.Value) is { } bad) return bad;
        // The lists are built from at most the number of tickets that TicketLists.Limit asks the
        // store for.
        var tickets = await store.GetPlayerTicketsAsync(Session(context).PlayerId, TicketLists.Limit, context.RequestAborted).ConfigureAwait(false);
        var lists = TicketLists.Build(tickets);
        var keys = body.Value.Keys;
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        // No key list means every list; an empty one selects none. A requested name that matches
        // no list is left out of the answer without an error. Each value is the list serialized to
        // JSON text, since the dictionary holds strings.
        foreach (var (name, list) in lists)
            if (keys is null || keys.Contains(name)) data[name] = ApiJson.Serialize(list);
        return Results.Json(new DataResponse(data), ApiJson.Options);
    }
}
