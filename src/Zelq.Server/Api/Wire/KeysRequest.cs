namespace Zelq.Server.Api.Wire;

/// <summary>Keys to read; none means every key.</summary>
internal sealed record KeysRequest
{
    public IReadOnlyList<string>? Keys { get; init; }
}
