namespace Zelq.Game.Platform;

/// <summary>The outcome of one offerwall call: the value on success, else the HTTP status (0 when none came) and why.</summary>
public sealed record OfferwallAnswer<T>(T? Value, int Status, string Error) where T : class
{
    public bool Ok => Value is not null;
}
