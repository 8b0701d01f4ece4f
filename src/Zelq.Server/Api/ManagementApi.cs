using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelq.Server.Api.Wire;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The management API for event configurations, guarded by the management key and, unless
/// Management:AllowRemote is set, answered only to loopback callers.
/// </summary>
internal static class ManagementApi
{
    public const string Prefix = "/management/v1";

    public static void Map(IEndpointRouteBuilder app)
    {
        var keys = app.ServiceProvider.GetRequiredService<IOptions<KeysOptions>>().Value;
        var allowRemote = app.ServiceProvider.GetRequiredService<IOptions<ManagementOptions>>().Value.AllowRemote;
        var group = app.MapGroup(Prefix).AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            if (!IsAllowedCaller(http.Connection.RemoteIpAddress, allowRemote))
                return ApiErrors.Endpoint(StatusCodes.Status403Forbidden, "The management API answers local callers only.");
            if (!SecretCompare.Matches(http.Request.Headers["X-Api-Key"], keys.ManagementApiKey))
                return ApiErrors.Endpoint(StatusCodes.Status401Unauthorized, "The management key is missing or wrong.");
            return await next(context).ConfigureAwait(false);
        });
        group.MapPost("/event/configuration", ChangeAsync);
        group.MapGet("/event/configuration/{appId}", ListAsync);
        group.MapDelete("/event/configuration", DeleteAsync);
        group.MapGet("/event/schedule", async (LotteryEngine engine, CancellationToken ct) =>
            Results.Json(await engine.RunDueWorkAsync(ct).ConfigureAwait(false), ApiJson.Options));
    }

    /// <summary>Whether a caller at <paramref name="remote"/> may reach the API (no address: not a network caller).</summary>
    public static bool IsAllowedCaller(IPAddress? remote, bool allowRemote)
    {
        if (allowRemote || remote is null) return true;
        return IPAddress.IsLoopback(remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote);
    }

    private static async Task<IResult> ChangeAsync(HttpContext context, ILotteryStore store, LotteryEngine engine, IOptions<LimitsOptions> limits, IOptions<AppOptions> appOptions, TimeProvider time)
    {
        var body = await BodyReader.ReadAsync<EventConfigBody>(context.Request, limits.Value.MaxBodyBytes).ConfigureAwait(false);
        if (!body.Ok) return ApiErrors.Endpoint(body.Status, body.Error!);
        var (config, error) = EventConfigValidator.Validate(body.Value!, appOptions.Value.Id);
        if (config is null) return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, error!);
        await store.UpsertConfigAsync(config, time.GetUtcNow().UtcDateTime, context.RequestAborted).ConfigureAwait(false);
        await engine.RunDueWorkAsync(context.RequestAborted).ConfigureAwait(false);
        return Results.Json(new { }, ApiJson.Options);
    }

    private static async Task<IResult> ListAsync(string appId, HttpContext context, ILotteryStore store)
    {
        var configs = await store.GetConfigsAsync(appId, context.RequestAborted).ConfigureAwait(false);
        return Results.Json(configs.Select(EventConfigValidator.ToBody).ToList(), ApiJson.Options);
    }

    private static async Task<IResult> DeleteAsync(HttpContext context, ILotteryStore store, IOptions<LimitsOptions> limits, TimeProvider time)
    {
        var body = await BodyReader.ReadAsync<DeleteConfigRequestBody>(context.Request, limits.Value.MaxBodyBytes).ConfigureAwait(false);
        if (!body.Ok) return ApiErrors.Endpoint(body.Status, body.Error!);
        var deleted = await store.DeleteConfigAsync(body.Value!.AppId, body.Value.Type, time.GetUtcNow().UtcDateTime, context.RequestAborted).ConfigureAwait(false);
        return deleted ? Results.Json(new { }, ApiJson.Options) : ApiErrors.Endpoint(StatusCodes.Status404NotFound, "There is no configuration of that application and type.");
    }
}
