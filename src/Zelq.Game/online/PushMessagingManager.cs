using Microsoft.Extensions.Logging;
using Zelq.Engine;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Notifications;

namespace Zelq.Game.Online;

/// <summary>
/// Registers for push messages once the push service's dependencies are available. The service's
/// notices may arrive on a worker thread, so the two fields are written thread-safely.
/// </summary>
public sealed class PushMessagingManager
{
    private static ILogger Logger => Log.For<PushMessagingManager>();

    private volatile bool initialized;
    private volatile string? _token;

    /// <summary>True once the first push token arrived.</summary>
    public bool isPushMessagingInitialized => initialized;

    /// <summary>The last push token; kept, not used further.</summary>
    public string? Token => _token;

    public void InitializePushMessaging()
    {
        var sdk = PlatformSdks.Current.PushMessaging;
        sdk.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : PushDependencyStatus.UnavailableOther;
            if (status == PushDependencyStatus.Available)
            {
                sdk.TokenReceived += OnTokenReceived;
                sdk.MessageReceived += OnMessageReceived;
            }
            else
            {
                Logger.LogError("[Online] Could not resolve all push messaging dependencies: {Status}", status);
            }
        }, TaskScheduler.Default);
    }

    public void OnTokenReceived(string token)
    {
        _token = token;
        initialized = true;
    }

    public void OnMessageReceived(PushMessage message) { }
}
