/*
 * Build fills the host's scene root in a fixed order: the configuration flags, the managers, the
 * no-internet canvas if none persists yet, and the splash canvas. The managers come from a list of
 * factories, each of which adds its component to the root. The no-internet canvas pairs a hidden
 * notice with the listener that controls it. The splash part creates the clip, progress bar,
 * version text and skip hint, then hands the clip's helper, the bar with its container and the
 * hint to SplashScreen, which takes over from there.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Connectivity;
using Zelq.Game.Device;
using Zelq.Game.Economy;
using Zelq.Game.Effects;
using Zelq.Game.Localization;
using Zelq.Game.Monetization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Payouts;
using Zelq.Game.Sound;
using Zelq.Game.Tutorial;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Core.Startup;

/// <summary>
/// The first scene: creates the long-lived managers, the no-internet watcher and the splash screen
/// with the intro clip. The managers move to the persistent root as they register and stay there.
/// </summary>
public static class PreloaderScene
{
    /// <summary>The managers, in the order they are created (and so register and start).</summary>
    public static readonly IReadOnlyList<Func<Node, Component>> Managers =
    [
        Manager<CsvLoadingManager>,
        Manager<LocalizationManager>,
        Manager<AnimationCurveHolder>,
        Manager<SaveManager>,
        Manager<PlayerProfileManager>,
        Manager<TrackingManager>,
        Manager<OnlineManager>,
        Manager<LotteryManager>,
        Manager<AdsManager>,
        Manager<OfferwallManager>,
        Manager<GameWalletManager>,
        Manager<GamePayoutManager>,
        Manager<LocalNotificationsManager>,
        Manager<Lottery.WinNotices>,
        Manager<SpriteDownloader>,
        Manager<SoundManager>,
        Manager<SoundJumpStarter>,
        Manager<RuntimeSceneManager>,
        Manager<RuntimeValues>,
        Manager<TutorialManager>,
        Manager<LotteryTutorialManager>,
        Manager<Care.CareManager>,
        PopupFactory.Create,
        PopupFactoryOnTop.Create,
    ];

    /// <summary>
    /// Gives each manager its own child node, named after its type. The signature matches the
    /// list's delegate, so a manager with a parameterless constructor can be listed by type alone.
    /// </summary>
    private static Component Manager<T>(Node root) where T : Component, new() =>
        root.AddChild(new Node(typeof(T).Name)).AddComponent<T>();

    public static void Build(GameHost host)
    {
        var root = host.SceneRoot;
        // Before the managers: of the frame-rate requests the last one stands, and the run-time values ask for 60.
        root.AddChild(new Node(nameof(ConfigurationFlags))).AddComponent<ConfigurationFlags>();
        // The factories run strictly in list order and their results are dropped, so moving an
        // entry changes when that manager registers relative to the others.
        foreach (var create in Managers)
            create(root);
        // The watcher outlives the scene; showing the preloader again must not add a second one.
        if (host.PersistentRoot.Find(NoInternetCanvasName) == null)
            BuildNoInternetNotice(root);
        BuildSplash(root);
    }

    /// <summary>
    /// Both the canvas's node name and the key Build searches for under the persistent root. The
    /// canvas gets there when NoInternetListener.Start calls DontDestroyOnLoad on its node.
    /// </summary>
    public const string NoInternetCanvasName = "NoInternetCanvas";

    private static void BuildNoInternetNotice(Node root)
    {
        var canvas = root.AddChild(new CanvasView(NoInternetCanvasName, CanvasLayer.OnTop, sortOrder: 100));
        var notice = NoInternetNotice.Create(canvas);
        // The listener sits on the canvas and not on the notice, because it has to run while the
        // notice is inactive. Persisting the canvas also keeps the notice, its child. The
        // reference is set before the component is added, so Start can already hide the notice and
        // subscribe to its retry event.
        canvas.AddComponent(new NoInternetListener { blockingPopupRef = notice });
    }

    /// <summary>
    /// Builds the views first and adds SplashScreen last, because it takes references to them.
    /// </summary>
    private static void BuildSplash(Node root)
    {
        var canvas = root.AddChild(new CanvasView("Splash"));
        canvas.AddChild(new ImageView("Background")
        {
            Color = Theme.BackgroundTop,
            GradientColor = Theme.BackgroundBottom,
        }).Stretch();

        var clip = canvas.AddChild(new IntroClipView());
        clip.Anchor(new Vector2(0.5f, 0.42f), new Vector2(1000, 1000));
        // Sits on the clip's own node and is passed to SplashScreen below.
        var video = clip.AddComponent<VideoHelper>();

        var container = canvas.AddChild(new ImageView("ProgressContainer")
        {
            Color = Theme.Bar,
            CornerRadius = 24,
            OutlineColor = Theme.CardOutline,
            OutlineThickness = 3,
        });
        container.Anchor(new Vector2(0.5f, 0.8f), new Vector2(720, 48));
        // Starts empty and fills from the left as FillAmount grows.
        var bar = container.AddChild(new ImageView("Progress")
        {
            Color = Theme.GoldLight,
            GradientColor = Theme.GoldDark,
            CornerRadius = 18,
            FillMethod = FillMethod.Horizontal,
            FillOrigin = FillOrigin.Left,
            FillAmount = 0f,
        });
        // An inset of 6 on each side leaves 708 x 36 inside the 720 x 48 container. The corner
        // radius of 18 is the container's 24 less that inset, so the two outlines stay parallel;
        // change them together.
        bar.Stretch(6, 6, 6, 6);

        var version = canvas.AddChild(new TextView("Version")
        {
            FontSize = Theme.TinySize,
            Color = Theme.TextMuted,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle,
        });
        version.Anchor(new Vector2(0.5f, 1f), new Vector2(600, 60), new Vector2(0, -70));
        version.AddComponent<Version>();

        var hint = canvas.AddChild(new TextView("SkipHint")
        {
            FontSize = Theme.SmallSize,
            Color = Theme.TextSoft,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle,
        });
        // Uses the same anchor as the progress container with an offset of 80 down, so the hint
        // stays below the bar at any canvas height.
        hint.Anchor(new Vector2(0.5f, 0.8f), new Vector2(720, 60), new Vector2(0, 80));

        // All four references are set in the initializer, so they are in place before the
        // component joins the canvas.
        canvas.AddComponent(new SplashScreen
        {
            skipHint = hint,
            videoHelper = video,
            progressContainer = container,
            imageProgress = bar,
        });
    }
}
