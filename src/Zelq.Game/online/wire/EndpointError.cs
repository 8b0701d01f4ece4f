namespace Zelq.Game.Online.Wire;

/// <summary>Error body of a failed backend call; <see cref="extra"/> may carry a <see cref="StatusResponse"/> as JSON text.</summary>
public sealed class EndpointError
{
    public string? err;
    public int code;
    public string? extra;

    public override string ToString() => $"{code} {err}:\n{extra}";
}
