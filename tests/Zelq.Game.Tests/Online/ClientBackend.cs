using Zelq.Game.Core.Configuration;
using Zelq.Game.Online.Transport;

namespace Zelq.Game.Tests.Online;

/// <summary>Points the backend client of the calling thread's host at a backend.</summary>
internal static class ClientBackend
{
    /// <summary>A scripted transport on the game's clock answers every call to <paramref name="baseUrl"/>.</summary>
    public static void Scripted(string baseUrl, HttpMessageHandler transport)
    {
        GameSettings.Current.Set([new("Backend:BaseUrl", baseUrl)]);
        OnlineEnvironment.Current.Handler = transport;
    }

    /// <summary>
    /// A real server answers, over real sockets or through <paramref name="transport"/> (one that records
    /// and passes calls on). It answers on the wall clock, so request time-outs run on it too.
    /// </summary>
    public static void Real(string baseUrl, HttpMessageHandler? transport = null)
    {
        GameSettings.Current.Set([new("Backend:BaseUrl", baseUrl)]);
        if (transport != null) OnlineEnvironment.Current.Handler = transport;
        OnlineEnvironment.Current.RequestTimeoutClock = TimeProvider.System;
    }
}
