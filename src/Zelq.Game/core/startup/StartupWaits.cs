using Zelq.Game.Core.Book;
using Zelq.Game.Device;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;

namespace Zelq.Game.Core.Startup;

/// <summary>
/// What the splash screen waits for, in order. Each entry reads the real manager; nothing stands in
/// for one that is not there.
/// </summary>
public static class StartupWaits
{
    public static IReadOnlyList<StartupWait> Managers() =>
    [
        new("CSV data loaded", () => CsvLoadingManager.instance is { loadingFinished: true }),
        new("save manager", () => SaveManager.exists),
        new("tracking manager", () => TrackingManager.exists),
        new("online manager initialized", () => OnlineManager.instance is { isInitialized: true }),
        new("notifications manager", () => LocalNotificationsManager.exists),
        new("lottery manager", () => LotteryManager.exists),
        new("lottery manager loaded", LotteryLoaded),
    ];

    /// <summary>Tested after the intro clip and the pause, right before the main menu opens.</summary>
    public static IReadOnlyList<StartupWait> ReadyAgain() =>
    [
        // A draw or a registration start clears the loaded state for a moment.
        new("lottery manager loaded again", LotteryLoaded),
    ];

    private static bool LotteryLoaded() => LotteryManager.instance is { isInitialized: true };
}
