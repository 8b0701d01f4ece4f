using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Lottery;
using Zelq.Game.Ui;

namespace Zelq.Game.Payouts;

/// <summary>
/// Tells the player about new winnings that can be paid out, and at start-up opens the ticket check
/// once for a recent draw the player had tickets in.
/// </summary>
public sealed class WalletListener : Component
{
    /// <summary>A recent daily draw is one that started less than this long ago.</summary>
    public static readonly TimeSpan DailyCheckWindow = TimeSpan.FromHours(48);
    public static readonly TimeSpan WeeklyCheckWindow = TimeSpan.FromHours(336);

    /// <summary>Shown when the player confirms the new-winnings message: the payout screen.</summary>
    public LotteryPopup? objectToOpen;

    /// <summary>True while a message or the ticket check is taken to be on screen.</summary>
    public bool currentlyShowingMessage;

    protected override void Awake() => GlobalCallbacks.CachedVouchersChangedDlg.Register(OnCachedVouchersChanged);

    protected override void Start() => StartRoutine(CheckPreviousDraw());

    protected override void OnDestroy() => GlobalCallbacks.CachedVouchersChangedDlg.Unregister(OnCachedVouchersChanged);

    public void OnCachedVouchersChanged()
    {
        if ((LotteryManager.instance?.walletVouchers ?? -1) >= LotteryManager.minimumRedeemVouchers) StartRoutine(ShowNewWinningsMessage());
    }

    private IEnumerator ShowNewWinningsMessage()
    {
        yield return new WaitForSeconds(1f);
        if (currentlyShowingMessage) yield break;
        currentlyShowingMessage = true;
        PopupFactory.instance?.ShowSimplePopup(UiText.Get("string_new_winnings_to_redeem"), () =>
        {
            objectToOpen?.OpenPopup();
            currentlyShowingMessage = false;
        });
    }

    private IEnumerator CheckPreviousDraw()
    {
        yield return new WaitUntil(() => SaveManager.instance is { saveObject: not null });
        yield return new WaitUntil(() => LotteryManager.instance is { isInitialized: true });
        var save = SaveManager.instance!.saveObject!;
        var book = LotteryManager.instance!;
        var now = TimerUtility.CurrentTime;
        if (!IsRecent(book.GetEventById(save.daily), now, DailyCheckWindow) && !IsRecent(book.GetEventById(save.weekly), now, WeeklyCheckWindow))
            yield break;

        var popup = FindTicketCheck();
        if (popup == null)
        {
            // Without the popup the ids stay, so a later start can still show the check.
            Log.Warning("There is no ticket check to open for the player's last draw.");
            yield break;
        }
        currentlyShowingMessage = true;
        save.daily = null;
        save.weekly = null;
        SaveManager.instance.RequestSave();
        popup.OpenPopup();
        popup.GetComponent<CheckTicketsManager>()?.SetCurrentEventId(book.GetLastFinalizedEvent(LotteryType.Daily)?.id);
        popup.GetComponent<CheckTicketsHostBehaviour>()?.OnPopupOpen();
    }

    private static bool IsRecent(LotteryEvent? lotteryEvent, DateTime now, TimeSpan window) =>
        lotteryEvent != null && lotteryEvent.eventStartTime < now && now - lotteryEvent.eventStartTime < window;

    private LotteryCheckTicketsPopup? FindTicketCheck() =>
        host.SceneRoot.GetComponentInChildren<LotteryCheckTicketsPopup>(includeInactive: true)
        ?? host.PersistentRoot.GetComponentInChildren<LotteryCheckTicketsPopup>(includeInactive: true);
}
