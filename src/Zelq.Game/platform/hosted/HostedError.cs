namespace Zelq.Game.Platform.Hosted;

/// <summary>A failure reported by the hosted game-backend service (or its transport: HTTP status 0).</summary>
public sealed record HostedError(int HttpStatus, string Error, int ErrorCode, string ErrorMessage)
{
    public override string ToString() => $"{Error} ({ErrorCode}, HTTP {HttpStatus}): {ErrorMessage}";
}
