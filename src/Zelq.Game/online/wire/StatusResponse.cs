namespace Zelq.Game.Online.Wire;

/// <summary>Outcome of a backend operation: a code (200 on success) and a message.</summary>
public sealed class StatusResponse : OnlineResultCommon
{
    public int code = 200;
    public string message = "OK";

    public StatusResponse() { }

    public StatusResponse(int code, string message)
    {
        this.code = code;
        this.message = message;
    }

    public override string ToString() => $"{code} {message}";
}
