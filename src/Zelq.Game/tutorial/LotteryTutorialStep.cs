using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Ui;

namespace Zelq.Game.Tutorial;

/// <summary>
/// One view of the lottery tutorial. Its buttons move the tutorial on: to the next step, or through the
/// offerwall to the tickets step or, while coins are still short, to the not-enough-coins step.
/// </summary>
public sealed class LotteryTutorialStep : Component
{
    /// <summary>How often the coin balance is looked at after the offerwall was opened.</summary>
    public const int CoinChecks = 5;
    /// <summary>The ticket price assumed while no daily draw is known.</summary>
    public const int FallbackTicketPrice = 10000;

    public LotteryTutorialStepType tutorialStepType;
    /// <summary>Views that belong to the step elsewhere in the interface: shown and hidden with it.</summary>
    public List<RectView> viewsToHide = new();
    /// <summary>When set, the step moves on by itself as soon as this holds (checked every frame while shown).</summary>
    public Func<bool>? advanceWhen;

    private bool visitingOfferwall;

    private static LotteryTutorialManager? Manager => LotteryTutorialManager.instance;

    protected override void OnEnable()
    {
        visitingOfferwall = false;
        StartRoutine(ReportShown());
    }

    // Steps with a tracked name report each showing, once the tracking manager is ready.
    private IEnumerator ReportShown()
    {
        if (TrackingManager.TutorialScreenName((int)tutorialStepType) == null) yield break;
        yield return new WaitUntil(() => TrackingManager.instance is { isInitialized: true });
        TrackingManager.instance!.TrackTutorialScreenShow((int)tutorialStepType);
    }

    protected override void Update()
    {
        if (advanceWhen != null && advanceWhen()) AdvanceStep();
    }

    public List<RectView> GetObjects() => viewsToHide;

    /// <summary>For the step's next button.</summary>
    public void AdvanceStep()
    {
        Manager?.AdvanceTutorialStep((int)tutorialStepType + 1, (int)tutorialStepType);
        TrackingManager.instance?.TrackTutorialButtonClick((int)tutorialStepType);
    }

    /// <summary>For the get-coins button: opens the offerwall, waits a little for coins, and moves on by the balance.</summary>
    public void GoToOfferwallAndAdvanceStep()
    {
        var manager = Manager;
        if (manager == null || visitingOfferwall || !manager.isActiveAndEnabled) return;
        visitingOfferwall = true;
        // On the manager, so the wait ends and the wait popup closes even if this view goes away meanwhile.
        manager.StartRoutine(VisitOfferwall());
    }

    private IEnumerator VisitOfferwall()
    {
        static int Coins() => LotteryManager.instance?.coins ?? 0;
        int before = Coins();
        var offerwall = GameHost.Current?.Singletons.All.OfType<IOfferwall>().FirstOrDefault();
        bool shown = offerwall != null && offerwall.CanShowOfferwall();
        if (shown) offerwall!.RequestOfferwall();
        PopupFactoryOnTop.instance?.ShowBlockingPopup(UiText.Get("string_please_wait"));
        yield return WaitForEndOfFrame.Instance;
        // The player earns the coins on the wall: the balance counts once it is closed again.
        if (shown) yield return new WaitUntil(() => offerwall!.CanShowOfferwall());
        // The periodic balance read may be minutes away: ask the backend at each look.
        for (int i = 0; i < CoinChecks && Coins() == before; i++)
        {
            yield return new WaitForSeconds(1f);
            if (LotteryManager.instance is { } lottery) yield return lottery.RefreshCoins();
        }
        PopupFactoryOnTop.instance?.CloseBlockingPopup();

        var book = LotteryManager.instance;
        if (book != null && book.cachedDailyId == null) book.RefreshCachedEvent(LotteryType.Daily);
        int price = book?.GetEventById(book.cachedDailyId)?.ticketPrice ?? FallbackTicketPrice;
        var next = Coins() >= price ? LotteryTutorialStepType.Step_4_Tickets : LotteryTutorialStepType.Step_3_3_NotEnoughCoins;
        visitingOfferwall = false;
        Manager?.AdvanceTutorialStep((int)next, (int)tutorialStepType);
    }
}
