using Zelq.Engine;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Platform.Ads;
using Zelq.Game.Platform.Attribution;
using Zelq.Game.Platform.Notifications;
using Zelq.Game.Platform.Offerwall;
using Zelq.Game.Platform.Webview;

namespace Zelq.Game.Platform;

/// <summary>
/// The device services of the running host. Each defaults to its desktop stand-in, made on first use;
/// the application or a test may set its own before then.
/// </summary>
public sealed class PlatformSdks
{
    private IAttributionSdk? attribution;
    private IPushMessagingSdk? pushMessaging;
    private INotificationScheduler? notifications;
    private IAdMediationSdk? adMediation;
    private IOfferwallSdk? offerwall;
    private IWebViewFactory? webViews;

    public static PlatformSdks Current => HostLocal<PlatformSdks>.Value;

    public IAttributionSdk Attribution
    {
        get => attribution ??= new DesktopAttribution(GameHost.RequireCurrent());
        set => attribution = value;
    }

    public IPushMessagingSdk PushMessaging
    {
        get => pushMessaging ??= new LocalPushMessaging(GameHost.RequireCurrent().Preferences);
        set => pushMessaging = value;
    }

    public INotificationScheduler Notifications
    {
        get
        {
            var host = GameHost.RequireCurrent();
            return notifications ??= new DesktopNotificationScheduler(host.Clock, host.Logger);
        }
        set => notifications = value;
    }

    public IAdMediationSdk AdMediation
    {
        get => adMediation ??= new DesktopAdMediation(GameHost.RequireCurrent(), GameSettings.Current["Keys:AdsAppKey"]);
        set => adMediation = value;
    }

    public IOfferwallSdk Offerwall
    {
        get => offerwall ??= new DesktopOfferwall(GameHost.RequireCurrent());
        set => offerwall = value;
    }

    /// <summary>Makes in-app web views: by default the page viewer drawn in the game's own window.</summary>
    public IWebViewFactory WebViews
    {
        get => webViews ??= new DesktopWebViewFactory(GameHost.RequireCurrent());
        set => webViews = value;
    }
}
