namespace Zelq.Server.Api.Wire;

/// <summary>Error body of the game and management areas; <see cref="Extra"/> is a status record as JSON text.</summary>
internal sealed record EndpointErrorBody(string Err, int Code, string Extra);
