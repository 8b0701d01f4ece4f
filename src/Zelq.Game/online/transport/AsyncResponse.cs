using Zelq.Game.Online.Wire;

namespace Zelq.Game.Online.Transport;

/// <summary>
/// Outcome of one endpoint call: at most one of <see cref="payload"/> and <see cref="error"/> is set;
/// neither when a 200 answer did not decode.
/// </summary>
public sealed class AsyncResponse<TResult> where TResult : OnlineResultCommon
{
    public TResult? payload;
    public EndpointError? error;

    public bool HasError => error is not null;
}
