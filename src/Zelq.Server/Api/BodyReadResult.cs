namespace Zelq.Server.Api;

/// <summary>A parsed request body, or why there is none (<see cref="Status"/> is the HTTP status to answer).</summary>
internal readonly record struct BodyReadResult<T>(T? Value, int Status, string? Error) where T : class
{
    public bool Ok => Value is not null;
}
