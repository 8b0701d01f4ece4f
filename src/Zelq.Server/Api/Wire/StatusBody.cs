namespace Zelq.Server.Api.Wire;

/// <summary>A status code with its message, carried as JSON text inside error bodies.</summary>
internal sealed record StatusBody(int Code, string Message);
