namespace Zelq.Server.Api.Http;

/// <summary>Endpoint metadata: the request acts for the player of its session, resolved before it is bound.</summary>
internal sealed class ActingPlayerMetadata
{
    public static readonly ActingPlayerMetadata Instance = new();
}
