namespace Zelq.Server.Api.Wire;

/// <summary>A link to the offer page for one player (a path on this server), good until <see cref="ExpiresAt"/>.</summary>
internal sealed record OfferwallLinkBody(string Url, string ExpiresAt);
