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
    private const string SessionItem = "hosted.session";
    private const int MaxKeys = 100;
    private static readonly ApiAreaMetadata Area = new(ErrorShape.Hosted);

    public static void Map(IEndpointRouteBuilder app)
    {
        var hosted = app.MapGroup(Prefix).WithErrorShape(Area).WithTags("Hosted");
        hosted.MapPost("/login-custom-id", LoginAsync).Accepts<HostedLoginRequest>("application/json")
            .Produces<HostedLoginResponse>().ProducesEndpointError(400, 404, 413);
        var authed = hosted.MapGroup("").AddEndpointFilter(async (context, next) =>
        {
            var sessions = context.HttpContext.RequestServices.GetService(typeof(HostedSessions)) as HostedSessions;
            var session = await sessions!.ResolveAsync(context.HttpContext.Request.Headers["X-Authorization"], context.HttpContext.RequestAborted).ConfigureAwait(false);
            if (session is null)
                return ApiErrors.Hosted(StatusCodes.Status401Unauthorized, "NotAuthenticated", "The session ticket is missing, unknown or expired.");
            context.HttpContext.Items[SessionItem] = session;
            return await next(context).ConfigureAwait(false);
        });
        authed.WithMetadata(SessionRequiredMetadata.Instance).ProducesEndpointError(StatusCodes.Status401Unauthorized);
        authed.MapPost("/execute-function", ExecuteAsync).Accepts<ExecuteFunctionRequest>("application/json")
            .Produces<ExecuteFunctionResponse>().ProducesEndpointError(400, 403, 413);
        authed.MapGet("/inventory", InventoryAsync).Produces<InventoryResponse>();
        authed.MapPost("/title-data", TitleDataAsync).Accepts<KeysRequest>("application/json").Produces<DataResponse>().ProducesEndpointError(400, 413);
        authed.MapPost("/player-data", PlayerDataAsync).Accepts<KeysRequest>("application/json").Produces<DataResponse>().ProducesEndpointError(400, 413);
    }

    private static SessionRecord Session(HttpContext context) => (SessionRecord)context.Items[SessionItem]!;

    private static async Task<IResult> LoginAsync(HttpContext context, ILotteryStore store, HostedSessions sessions, IOptions<LimitsOptions> limits, IOptions<KeysOptions> keyOptions, TimeProvider time)
    {
        var keys = keyOptions.Value;
        var body = await BodyReader.ReadAsync<HostedLoginRequest>(context.Request, limits.Value.MaxBodyBytes).ConfigureAwait(false);
        if (!body.Ok) return ApiErrors.Hosted(body.Status, "InvalidRequest", body.Error!);
        var request = body.Value!;
        if (request.TitleId is not null && request.TitleId != keys.HostedProdTitleId && request.TitleId != keys.HostedDevTitleId)
            return ApiErrors.Hosted(StatusCodes.Status400BadRequest, "InvalidTitleId", "Unknown title.");
        if (!PlayerKeys.IsValid(request.CustomId))
            return ApiErrors.Hosted(StatusCodes.Status400BadRequest, "InvalidParams", $"customId must be 1 to {PlayerKeys.MaxLength} letters, digits, '-', '_' or '.'.");
        var outcome = await store.LoginAsync(PlayerKeys.Normalize(request.CustomId), request.CreateAccount, time.GetUtcNow().UtcDateTime, context.RequestAborted).ConfigureAwait(false);
        if (outcome.Player is null)
            return ApiErrors.Hosted(StatusCodes.Status404NotFound, "AccountNotFound", "No account has that custom id.");
        var ticket = await sessions.CreateAsync(outcome.Player, context.RequestAborted).ConfigureAwait(false);
        return Results.Json(new HostedLoginResponse(outcome.Player.HostedId ?? "", ticket, outcome.NewlyCreated), ApiJson.Options);
    }

    private static async Task<IResult> ExecuteAsync(HttpContext context, HostedFunctions functions, IOptions<LimitsOptions> limits)
    {
        var body = await BodyReader.ReadAsync<ExecuteFunctionRequest>(context.Request, limits.Value.MaxBodyBytes).ConfigureAwait(false);
        if (!body.Ok) return ApiErrors.Hosted(body.Status, "InvalidRequest", body.Error!);
        return await functions.ExecuteAsync(body.Value!.FunctionName, body.Value.FunctionParameter, Session(context), context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task<IResult> InventoryAsync(HttpContext context, ILotteryStore store)
    {
        var player = await store.GetPlayerAsync(Session(context).PlayerId, context.RequestAborted).ConfigureAwait(false);
        return Results.Json(new InventoryResponse(new Dictionary<string, long> { [CoinCode] = player?.Coins ?? 0 }), ApiJson.Options);
    }

    private static async Task<BodyReadResult<KeysRequest>> ReadKeysAsync(HttpContext context, int maxBytes)
    {
        var body = await BodyReader.ReadAsync<KeysRequest>(context.Request, maxBytes).ConfigureAwait(false);
        if (body.Ok && body.Value!.Keys is { } keys && (keys.Count > MaxKeys || keys.Any(k => k is null || k.Length is 0 or > 100)))
            return new(null, StatusCodes.Status400BadRequest, $"keys must hold at most {MaxKeys} names of 1 to 100 characters.");
        return body;
    }

    private static async Task<IResult> TitleDataAsync(HttpContext context, ILotteryStore store, IOptions<LimitsOptions> limits)
    {
        var body = await ReadKeysAsync(context, limits.Value.MaxBodyBytes).ConfigureAwait(false);
        if (!body.Ok) return ApiErrors.Hosted(body.Status, "InvalidParams", body.Error!);
        var data = await store.GetTitleDataAsync(body.Value!.Keys?.ToHashSet(StringComparer.Ordinal), context.RequestAborted).ConfigureAwait(false);
        return Results.Json(new DataResponse(data), ApiJson.Options);
    }

    private static async Task<IResult> PlayerDataAsync(HttpContext context, ILotteryStore store, IOptions<LimitsOptions> limits)
    {
        var body = await ReadKeysAsync(context, limits.Value.MaxBodyBytes).ConfigureAwait(false);
        if (!body.Ok) return ApiErrors.Hosted(body.Status, "InvalidParams", body.Error!);
        var tickets = await store.GetPlayerTicketsAsync(Session(context).PlayerId, TicketLists.Limit, context.RequestAborted).ConfigureAwait(false);
        var lists = TicketLists.Build(tickets);
        var keys = body.Value!.Keys;
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, list) in lists)
            if (keys is null || keys.Contains(name)) data[name] = ApiJson.Serialize(list);
        return Results.Json(new DataResponse(data), ApiJson.Options);
    }
}
