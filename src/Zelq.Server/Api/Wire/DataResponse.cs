namespace Zelq.Server.Api.Wire;

/// <summary>Stored values by key, each a JSON text.</summary>
internal sealed record DataResponse(IReadOnlyDictionary<string, string> Data);
