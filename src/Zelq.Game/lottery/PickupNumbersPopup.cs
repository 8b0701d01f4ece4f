using System.Globalization;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Monetization;
using Zelq.Game.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// The number-picking popup: a grid of 49 numbers and six slots. Picks fill the lowest empty slot,
/// the random button fills the empty ones, clear empties all. Buying checks the picks, the daily
/// event's registration and the coins, then hands the six numbers over for submission.
/// </summary>
public class PickupNumbersPopup : Component
{
    public const int maxTicketNrs = 6;
    public const int highestNr = 49;

    /// <summary>Makes one number button, not yet attached.</summary>
    public Func<PickupNumber>? numberBtnTemplate;
    public List<PickedNumber> pickedNumbers = new();
    public RectView? pickupNumbersHolder;
    public RectView? popupUI;
    public ButtonView? randomBtn;
    public ButtonView? buyTicketBtn;
    public ButtonView? clearBtn;
    /// <summary>The price on the buy button.</summary>
    public TextView? buyPriceTxt;
    /// <summary>Says why a seventh number is not taken; shown for a moment.</summary>
    public TextView? fullHint;
    /// <summary>The hint's backing, shown and hidden with it; the hint alone when not set.</summary>
    public RectView? fullHintCard;
    public double fullHintSeconds = 2.5;
    private double fullHintLeft;
    public PickupNumber[] allPickupNumbers = [];
    /// <summary>Slot index → the button whose number fills the slot.</summary>
    public readonly Dictionary<int, PickupNumber> selectedNumbers = new();
    public Random? rand;
    /// <summary>The favourite's name entry, which Esc puts away first.</summary>
    public FavouriteNamePanel? namePanel;

    private bool built;

    /// <summary>Whether more numbers may be picked: false while six are picked.</summary>
    public static GenericVoidDelegate<bool> CanPickupNrEvent => GlobalCallbacks.Get<GenericVoidDelegate<bool>>("PickupNumbersPopup.CanPickupNrEvent");

    /// <summary>The six numbers of a purchase, slot order.</summary>
    public static GenericVoidDelegate<int[]> SubmitTicketEvent => GlobalCallbacks.Get<GenericVoidDelegate<int[]>>("PickupNumbersPopup.SubmitTicketEvent");

    /// <summary>The player ran short of coins for the first time.</summary>
    public static EmptyVoidDelegate DisplayOfferwallContextualTutorial =>
        GlobalCallbacks.Get<EmptyVoidDelegate>("PickupNumbersPopup.DisplayOfferwallContextualTutorial");

    private static PlayerProfileSave? Profile => SaveManager.instance?.saveObject?.playerProfile;

    protected override void OnEnable()
    {
        if (!built) FirstShow();
        PickupNumber.OnSelectNumberEvent.Register(OnSelect);
        PickupNumber.OnDeselectedNumberEvent.Register(OnDeselect);
        PickupNumber.OnPickRefusedEvent.Register(OnPickRefused);
    }

    protected override void OnDisable()
    {
        PickupNumber.OnSelectNumberEvent.Unregister(OnSelect);
        PickupNumber.OnDeselectedNumberEvent.Unregister(OnDeselect);
        PickupNumber.OnPickRefusedEvent.Unregister(OnPickRefused);
        (fullHintCard ?? fullHint)?.SetActive(false);
    }

    // A seventh tap: a short sound, the full slots nudge, and a line saying how to change a number.
    private void OnPickRefused(PickupNumber button)
    {
        UiSound.Play(SoundType.NegativeClick);
        foreach (var slot in pickedNumbers) slot.anim?.Play();
        if (fullHint == null) return;
        fullHint.Text = UiText.Get("string_pick_full");
        fullHint.SetActive(true);
        fullHintCard?.SetActive(true);
        fullHintLeft = fullHintSeconds;
    }

    private void FirstShow()
    {
        built = true;
        if (randomBtn != null) randomBtn.Clicked += SelectRandomNumbers;
        if (buyTicketBtn != null) buyTicketBtn.Clicked += BuyTicket;
        if (clearBtn != null) clearBtn.Clicked += ClearNumbers;
        if (numberBtnTemplate != null && pickupNumbersHolder != null)
        {
            allPickupNumbers = new PickupNumber[highestNr];
            for (int n = 1; n <= highestNr; n++)
            {
                var button = numberBtnTemplate();
                if (button.node is RectView rect) rect.Scale = Vector2.One;
                button.node.name = "Number" + n.ToString(CultureInfo.InvariantCulture);
                pickupNumbersHolder.AddChild(button.node);
                button.SetNumber(n);
                allPickupNumbers[n - 1] = button;
            }
        }
        rand ??= new Random(unchecked((int)host.Clock.GetUtcNow().UtcTicks));
        popupUI?.SetActive(true);
    }

    protected override void Update()
    {
        if (fullHintLeft > 0 && (fullHintLeft -= host.Time.unscaledDeltaTime) <= 0) (fullHintCard ?? fullHint)?.SetActive(false);
        // Esc puts the popup away, unless a message popup above it takes the key.
        if (!host.Input.GetKeyDown(Zelq.Engine.Input.Key.Escape) || PopupFactory.instance is { activePopups.Count: > 0 }) return;
        if (namePanel is { IsOpen: true }) namePanel.Close();
        else CloseByPlayer();
    }

    // ---------------------------------------------------------------- picking

    /// <summary>The numbers in the slots, slot 0 first; empty slots are left out.</summary>
    public int[] SlotNumbers() =>
        Enumerable.Range(0, maxTicketNrs).Where(selectedNumbers.ContainsKey).Select(i => selectedNumbers[i].id).ToArray();

    private int FirstEmptySlot()
    {
        for (int i = 0; i < pickedNumbers.Count && i < maxTicketNrs; i++)
            if (!selectedNumbers.ContainsKey(i)) return i;
        return -1;
    }

    private void OnSelect(PickupNumber button)
    {
        if (selectedNumbers.Count >= maxTicketNrs) return;
        int slot = FirstEmptySlot();
        if (slot < 0) return;
        UiSound.Play(SoundType.SelectNumber);
        Fill(slot, button);
        if (selectedNumbers.Count >= maxTicketNrs) CanPickupNrEvent.NotifyAction(false);
    }

    private void OnDeselect(PickupNumber button)
    {
        foreach (var (slot, held) in selectedNumbers.ToArray())
        {
            if (held.id != button.id) continue;
            pickedNumbers[slot].Empty();
            held.ticketSlotIndex = -1;
            selectedNumbers.Remove(slot);
        }
        UiSound.Play(SoundType.DeselectNumber);
        if (selectedNumbers.Count < maxTicketNrs) CanPickupNrEvent.NotifyAction(true);
    }

    private void Fill(int slot, PickupNumber button)
    {
        selectedNumbers[slot] = button;
        button.ticketSlotIndex = slot;
        pickedNumbers[slot].Show(button.id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Fills every empty slot with a number not yet picked, uniformly at random; silent.</summary>
    public void SelectRandomNumbers()
    {
        rand ??= new Random(unchecked((int)host.Clock.GetUtcNow().UtcTicks));
        for (int slot = 0; slot < maxTicketNrs && slot < pickedNumbers.Count; slot++)
        {
            if (selectedNumbers.ContainsKey(slot)) continue;
            var button = DrawNumber();
            if (button == null) break;
            button.SetSelectedLook(play: true);
            Fill(slot, button);
        }
        CanPickupNrEvent.NotifyAction(false);
    }

    // The candidates are the numbers not picked yet, in ascending order; one is taken uniformly.
    private PickupNumber? DrawNumber()
    {
        var taken = new HashSet<int>(selectedNumbers.Values.Select(b => b.id));
        var candidates = allPickupNumbers.Where(b => b != null && !taken.Contains(b.id)).ToList();
        if (candidates.Count == 0) return null;
        return candidates[rand!.Next(0, candidates.Count)];
    }

    public void ClearNumbers()
    {
        foreach (var button in selectedNumbers.Values)
        {
            button.SetUnselectedLook();
            button.ticketSlotIndex = -1;
        }
        selectedNumbers.Clear();
        foreach (var slot in pickedNumbers) slot.Empty();
        CanPickupNrEvent.NotifyAction(true);
    }

    public void OpenPopup()
    {
        var book = LotteryManager.instance;
        var e = book?.GetOnSaleEvent(LotteryType.Daily) ?? book?.GetEventById(book.cachedDailyId);
        if (buyPriceTxt != null) buyPriceTxt.Text = e?.ticketPrice.ToString(CultureInfo.InvariantCulture) ?? "";
        popupUI?.SetActive(true);
    }

    /// <summary>The player puts the popup away (close button, backdrop, Esc): a running tutorial ends with it.</summary>
    public void CloseByPlayer()
    {
        LotteryTutorial.Close();
        ClosePopup();
    }

    public void ClosePopup()
    {
        namePanel?.Close();
        ClearNumbers();
        popupUI?.SetActive(false);
    }

    // ---------------------------------------------------------------- buying

    /// <summary>Empties the slots and picks <paramref name="numbers"/> in their order, as taps would.</summary>
    public void FillLine(IReadOnlyList<int> numbers)
    {
        ClearNumbers();
        foreach (int n in numbers.Take(maxTicketNrs))
        {
            if (n < 1 || n > allPickupNumbers.Length || allPickupNumbers[n - 1] is not { } button) continue;
            int slot = FirstEmptySlot();
            if (slot < 0) break;
            button.SetSelectedLook(play: true);
            Fill(slot, button);
        }
        if (selectedNumbers.Count >= maxTicketNrs) CanPickupNrEvent.NotifyAction(false);
    }

    /// <summary>Whether the popup is up (a line played from elsewhere leaves it closed).</summary>
    public bool IsOpen => popupUI is { activeSelf: true };

    /// <summary>What the buy button would do now; the first rule that applies decides.</summary>
    public PurchaseCheck CheckPurchase() => CheckPurchase(selectedNumbers.Count);

    /// <summary>What buying a line of <paramref name="picked"/> numbers would do now.</summary>
    public PurchaseCheck CheckPurchase(int picked)
    {
        if (picked < maxTicketNrs)
            return new PurchaseCheck(PurchaseOutcome.PickMore, "string_ticket_please_select", maxTicketNrs);
        var book = LotteryManager.instance;
        var onSale = book?.GetOnSaleEvent(LotteryType.Daily);
        var e = onSale ?? book?.GetEventById(book.cachedDailyId);
        if (book == null || e == null)
            return new PurchaseCheck(PurchaseOutcome.NotOpen, "string_lottery_not_available");
        var now = TimerUtility.CurrentTime;
        if (onSale == null && (!book.IsCurrent(e.id) || e.registrationEndTime < now))
        {
            var next = book.GetNextUpcomingEvent(LotteryType.Daily);
            return next != null
                ? new PurchaseCheck(PurchaseOutcome.NotOpen, "string_lottery_starts_in",
                    TimerUtility.FormatSeconds((next.registrationStartTime - now).TotalSeconds, false))
                : new PurchaseCheck(PurchaseOutcome.NotOpen, "string_lottery_starts_soon");
        }
        if (book.coins < e.ticketPrice)
            return Profile is { offerwallTutorial: false }
                ? new PurchaseCheck(PurchaseOutcome.FirstTimeShortOfCoins)
                : new PurchaseCheck(PurchaseOutcome.ShortOfCoins, "string_not_enough_coins", Currency.Coin.SpriteIndex());
        return PurchaseCheck.Buy;
    }

    /// <summary>The buy button: refuses with the message of the first rule that applies, or buys.</summary>
    public virtual void BuyTicket() => BuyLine(SlotNumbers());

    /// <summary>Buys <paramref name="numbers"/> under the buy button's rules, whether or not the popup is open.</summary>
    public void BuyLine(int[] numbers)
    {
        var check = CheckPurchase(numbers.Length);
        string Message() => check.argument == null ? UiText.Get(check.messageKey!) : UiText.Format(check.messageKey!, check.argument);
        switch (check.outcome)
        {
            case PurchaseOutcome.PickMore:
                ShowMessage(Message(), null);
                break;
            case PurchaseOutcome.NotOpen:
                ShowMessage(Message(), LotteryTutorial.Close);
                break;
            case PurchaseOutcome.ShortOfCoins:
                ShowMessage(Message(), () =>
                {
                    LotteryTutorial.Close();
                    GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.GetCoins);
                });
                break;
            case PurchaseOutcome.FirstTimeShortOfCoins:
                Profile!.offerwallTutorial = true;
                SaveManager.instance?.RequestSave();
                DisplayOfferwallContextualTutorial.NotifyAction();
                ClosePopup();
                break;
            case PurchaseOutcome.Purchase:
                Purchase(numbers);
                break;
        }
    }

    private static void ShowMessage(string text, Action? onOk) => PopupFactory.instance?.ShowSimplePopup(text, onOk);

    private void Purchase(int[] numbers)
    {
        GlobalCallbacks.ShouldDisableBuyButtonDlg.NotifyAction();
        // Counted for the ad sequence before the backend answers, so a refused ticket counts too.
        if (Profile is { } profile)
        {
            AdSequence.CountTicketPurchase(profile);
            SaveManager.instance?.RequestSave();
        }
        SubmitTicketEvent.NotifyAction(numbers);
        UiSound.Play(SoundType.BuyTicket);
        ClosePopup();
    }
}
