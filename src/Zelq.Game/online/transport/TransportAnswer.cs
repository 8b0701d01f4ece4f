namespace Zelq.Game.Online.Transport;

/// <summary>
/// What came back for one request: status, body and the address it ended at after redirects; without an
/// answer, status 0, no body and why.
/// </summary>
public readonly record struct TransportAnswer(int Status, string Body, Uri? FinalUri, TransportFailure Failure, string? FailureMessage)
{
    public bool IsSuccess => Status is >= 200 and <= 299;

    public static TransportAnswer Failed(Uri? uri, TransportFailure failure, string message) => new(0, "", uri, failure, message);
}
