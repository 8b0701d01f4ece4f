namespace Zelq.Game.Online.Transport;

/// <summary>Why a backend request has no answer.</summary>
public enum TransportFailure
{
    None,

    /// <summary>No answer within the request's time-out (on the host's clock).</summary>
    TimedOut,

    /// <summary>The connection failed or broke off.</summary>
    Unreachable,
}
