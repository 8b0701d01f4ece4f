using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Zelq.Server.Api.Http;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The one place that decides for whom a request acts: the player of the hosted session ticket in
/// X-Authorization. An X-User-Id that names anyone else is refused; the id alone grants nothing.
/// Put <see cref="RequireGamePlayer"/> or <see cref="RequireHostedPlayer"/> on a route group (the access
/// check resolves the player before the request is bound) and read the player with <see cref="Of"/>.
/// </summary>
internal static class ActingPlayer
{
    public const string SessionHeader = SessionRequiredMetadata.Header;
    public const string UserIdHeader = "X-User-Id";
    private const string Item = "acting.player";

    private enum Refusal
    {
        None,
        NoSession,
        OtherPlayer,
    }

    /// <summary>The session of the request's acting player; only inside a group that requires one.</summary>
    public static SessionRecord Of(HttpContext context) =>
        context.Items[Item] as SessionRecord ?? throw new InvalidOperationException("This endpoint does not require an acting player.");

    /// <summary>REST areas: refusals in the endpoint-error shape.</summary>
    public static TBuilder RequireGamePlayer<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(SessionRequiredMetadata.Instance, ActingPlayerMetadata.Instance).ProducesEndpointError(StatusCodes.Status401Unauthorized, StatusCodes.Status403Forbidden);

    /// <summary>The hosted service: refusals in its own error shape.</summary>
    public static TBuilder RequireHostedPlayer<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(SessionRequiredMetadata.Instance, ActingPlayerMetadata.Instance).ProducesEndpointError(StatusCodes.Status401Unauthorized, StatusCodes.Status403Forbidden);

    /// <summary>
    /// Resolves the acting player of an endpoint that requires one, before anything of the request is
    /// bound; the refusal to answer in the area's shape, or null when the request may go on.
    /// </summary>
    public static async Task<IResult?> RefusalAsync(HttpContext context, ErrorShape shape) => await ResolveAsync(context).ConfigureAwait(false) switch
    {
        Refusal.NoSession when shape == ErrorShape.Hosted => ApiErrors.Hosted(StatusCodes.Status401Unauthorized, "NotAuthenticated", NoSessionMessage),
        Refusal.OtherPlayer when shape == ErrorShape.Hosted => ApiErrors.Hosted(StatusCodes.Status403Forbidden, "NotAllowed", OtherPlayerMessage),
        Refusal.NoSession => ApiErrors.Endpoint(StatusCodes.Status401Unauthorized, NoSessionMessage),
        Refusal.OtherPlayer => ApiErrors.Endpoint(StatusCodes.Status403Forbidden, OtherPlayerMessage),
        _ => null,
    };

    private const string NoSessionMessage = "The session ticket is missing, unknown or expired.";
    private const string OtherPlayerMessage = "X-User-Id does not name the logged-in player.";

    private static async Task<Refusal> ResolveAsync(HttpContext context)
    {
        var headers = context.Request.Headers;
        var tickets = headers[SessionHeader];
        if (tickets.Count != 1) return Refusal.NoSession;
        var sessions = context.RequestServices.GetRequiredService<HostedSessions>();
        var session = await sessions.ResolveAsync(tickets[0], context.RequestAborted).ConfigureAwait(false);
        if (session is null) return Refusal.NoSession;
        var named = headers[UserIdHeader];
        if (named.Count > 1 || (named.Count == 1 && !Names(named[0], session))) return Refusal.OtherPlayer;
        context.Items[Item] = session;
        return Refusal.None;
    }

    /// <summary>Whether a client-sent player id names the session's player (absent or empty names nobody else).</summary>
    public static bool Names(string? userId, SessionRecord session) =>
        string.IsNullOrEmpty(userId) || (PlayerKeys.IsValid(userId) && PlayerKeys.Normalize(userId) == session.PlayerKey);
}
