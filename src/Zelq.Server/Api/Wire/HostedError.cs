namespace Zelq.Server.Api.Wire;

/// <summary>Error body of the hosted service; <see cref="Code"/> repeats the HTTP status.</summary>
internal sealed record HostedError(int Code, string Error, int ErrorCode, string ErrorMessage);
