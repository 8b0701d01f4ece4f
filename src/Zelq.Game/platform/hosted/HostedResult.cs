namespace Zelq.Game.Platform.Hosted;

/// <summary>The answer of one hosted-service call: a result or an error.</summary>
public sealed class HostedResult<T> where T : class
{
    public HostedResult(T result) => Result = result;

    public HostedResult(HostedError error) => Error = error;

    public T? Result { get; }
    public HostedError? Error { get; }
}
