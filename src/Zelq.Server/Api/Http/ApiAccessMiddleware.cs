using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;

namespace Zelq.Server.Api.Http;

/// <summary>
/// The one key check of every area, and the acting player's session, run from the endpoint's metadata
/// after routing and before anything of the request is bound, so that a caller without the key or the
/// session learns nothing about its input.
/// </summary>
internal sealed class ApiAccessMiddleware(RequestDelegate next, IOptions<KeysOptions> keys, IOptions<ManagementOptions> management)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var metadata = context.GetEndpoint()?.Metadata;
        if (metadata is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        if (metadata.GetMetadata<LocalCallersOnlyMetadata>() is not null && !IsAllowedCaller(context.Connection.RemoteIpAddress, management.Value.AllowRemote))
        {
            await ApiErrors.Write(context, StatusCodes.Status403Forbidden, LocalCallersOnlyMetadata.Message).ConfigureAwait(false);
            return;
        }
        if (metadata.GetMetadata<ApiKeyRequirement>() is { } required && !required.IsMetBy(context.Request.Headers, keys.Value))
        {
            await ApiErrors.Write(context, StatusCodes.Status401Unauthorized, required.Message).ConfigureAwait(false);
            return;
        }
        if (metadata.GetMetadata<ActingPlayerMetadata>() is not null
            && await ActingPlayer.RefusalAsync(context, metadata.GetMetadata<ApiAreaMetadata>()?.Shape ?? ErrorShape.Endpoint).ConfigureAwait(false) is { } refusal)
        {
            await refusal.ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        await next(context).ConfigureAwait(false);
    }

    /// <summary>Whether a caller at <paramref name="remote"/> may reach a local-only endpoint (no address: not a network caller).</summary>
    public static bool IsAllowedCaller(IPAddress? remote, bool allowRemote)
    {
        if (allowRemote || remote is null) return true;
        return IPAddress.IsLoopback(remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote);
    }
}
