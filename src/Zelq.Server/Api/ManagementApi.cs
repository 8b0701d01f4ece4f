/*
 * Lets an operator add, list and delete event configurations and look at the event schedule. Map
 * puts the handlers on one group, so they share its caller, key and error-shape rules. The
 * handlers keep no state: a new configuration passes EventConfigValidator before it reaches
 * ILotteryStore, and LotteryEngine then does the work that has become due.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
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
        var group = app.MapGroup(Prefix).WithErrorShape(ApiAreaMetadata.Default).LocalCallersOnly().RequireKeys(ApiKeyRequirement.Management).WithTags("Management");
        group.MapPost("/event/configuration", ChangeAsync).ProducesEndpointError(400, 413);
        group.MapGet("/event/configuration/{appId}", ListAsync);
        group.MapDelete("/event/configuration", DeleteAsync).ProducesEndpointError(400, 404, 413);
        // This GET is more than a read: it runs the due work and answers with what that run
        // returns.
        group.MapGet("/event/schedule", async (LotteryEngine engine, CancellationToken ct) => TypedResults.Ok(await engine.RunDueWorkAsync(ct).ConfigureAwait(false)));
    }

    private static async Task<Results<Ok<EmptyBody>, JsonHttpResult<EndpointErrorBody>>> ChangeAsync(
        JsonBody<EventConfigBody> body, ILotteryStore store, LotteryEngine engine, IOptions<AppOptions> app, TimeProvider time, CancellationToken ct)
    {
        // A null configuration marks a refusal and comes with the error text, so a refused body
        // reaches neither the store nor the engine.
        var (config, error) = EventConfigValidator.Validate(body.Value, app.Value.Id);
        if (config is null) return ApiErrors.EndpointError(StatusCodes.Status400BadRequest, error!);
        await store.UpsertConfigAsync(config, time.GetUtcNow().UtcDateTime, ct).ConfigureAwait(false);
        // Has to follow the upsert so that the run can take the new configuration into account. If
        // it throws, the call fails although the upsert has already finished.
        await engine.RunDueWorkAsync(ct).ConfigureAwait(false);
        return TypedResults.Ok(EmptyBody.Instance);
    }

    private static async Task<Ok<List<EventConfigBody>>> ListAsync(string appId, ILotteryStore store, CancellationToken ct)
    {
        var configs = await store.GetConfigsAsync(appId, ct).ConfigureAwait(false);
        return TypedResults.Ok(configs.Select(EventConfigValidator.ToBody).ToList());
    }

    private static async Task<Results<Ok<EmptyBody>, JsonHttpResult<EndpointErrorBody>>> DeleteAsync(
        JsonBody<DeleteConfigRequestBody> body, ILotteryStore store, TimeProvider time, CancellationToken ct)
    {
        // The store's false becomes the 404. Unlike a change, a deletion does not start a run of
        // the engine.
        var deleted = await store.DeleteConfigAsync(body.Value.AppId, body.Value.Type, time.GetUtcNow().UtcDateTime, ct).ConfigureAwait(false);
        return deleted
            ? TypedResults.Ok(EmptyBody.Instance)
            : ApiErrors.EndpointError(StatusCodes.Status404NotFound, "There is no configuration of that application and type.");
    }
}
