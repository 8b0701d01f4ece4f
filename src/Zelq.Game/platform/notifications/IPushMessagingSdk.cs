namespace Zelq.Game.Platform.Notifications;

/// <summary>
/// The push-messaging service. The dependency check and the notices may complete on a worker thread;
/// handlers must only touch thread-safe state.
/// </summary>
public interface IPushMessagingSdk
{
    Task<PushDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Raised with the device's push token; a new handler receives the current token.</summary>
    event Action<string> TokenReceived;

    event Action<PushMessage> MessageReceived;
}
