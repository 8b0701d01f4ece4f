/*
 * Shows the wallet's vouchers as money, lets the player redeem a typed amount and lists past
 * payouts. Opening the screen starts Init, which waits for the online manager, resets the amounts
 * and loads the history. Redeem checks the amount and starts RequestPayout, whose answer reaches
 * HandleTransactionResult; a success loads the history again. The request and that reload run on
 * the online manager, so their answers can arrive after the screen has closed.
 */
using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui;

namespace Zelq.Game.Payouts;

/// <summary>
/// The payout screen: the wallet's money, an amount to cash out, the redeem button with its checks,
/// and the player's past payouts, newest first. Every answer of a payout request is told in words.
/// </summary>
public sealed class PayoutsPopup : Component
{
    /// <summary>Stands in the amount field after every answer, until the player types.</summary>
    public const string EmptyAmountText = "...";

    public TextView? availableAmount;
    public TextView? minimum;
    public InputFieldView? payoutAmountInputField;
    public ButtonView? redeemBtn;
    public RectView? transactionsHolder;
    public Func<PayoutTransaction>? transactionTemplate;
    public ScrollView? scrollbar;
    /// <summary>Shown while the history has no rows.</summary>
    public RectView? emptyHistory;
    /// <summary>
    /// The rows now in transactionsHolder; ShowPayoutStatuses destroys their nodes before it clears
    /// the list.
    /// </summary>
    public readonly List<PayoutTransaction> transactions = new();

    private bool setUp;
    private Routine? request;

    /// <summary>True while a payout request runs.</summary>
    public bool IsRequesting => request is { IsDone: false };

    protected override void OnEnable()
    {
        if (!setUp)
        {
            // The screen can be enabled many times, but these handlers are only removed in
            // OnDestroy. Without the flag, each reopening would add Redeem once more and one tap
            // would run it several times.
            setUp = true;
            if (redeemBtn != null) redeemBtn.Clicked += Redeem;
            if (payoutAmountInputField != null)
            {
                payoutAmountInputField.ContentType = InputContentType.DecimalNumber;
                payoutAmountInputField.ValueChanged += UpdatePayoutAmount;
            }
        }
        StartRoutine(Init());
        LocalizationManager.OnLanguageChanged.Register(UpdateLocalizedElements);
        GlobalCallbacks.CurrencyChangedDlg.Register(OnCurrencyChanged);
        // Language changes go unheard while the screen is disabled, so the label is written again
        // at each opening.
        SetMinimumRedeemLabel();
    }

    protected override void OnDisable()
    {
        LocalizationManager.OnLanguageChanged.Unregister(UpdateLocalizedElements);
        GlobalCallbacks.CurrencyChangedDlg.Unregister(OnCurrencyChanged);
        // A request cut short must not leave the wait notice up.
        if (request is { IsDone: false }) PopupFactoryOnTop.instance?.CloseBlockingPopup();
        request = null;
    }

    protected override void OnDestroy()
    {
        if (redeemBtn != null) redeemBtn.Clicked -= Redeem;
        if (payoutAmountInputField != null) payoutAmountInputField.ValueChanged -= UpdatePayoutAmount;
    }

    protected override void Update()
    {
        // The placeholder dots go as soon as the player starts typing.
        if (payoutAmountInputField is { IsFocused: true, Text: EmptyAmountText } field) field.SetTextWithoutNotify("");
    }

    private static LotteryManager? Book => LotteryManager.instance;

    /// <summary>
    /// Vouchers per unit of money, 100000 until the lottery manager exists. At that rate 250000
    /// vouchers are 2.50; a negative wallet balance counts as 0.
    /// </summary>
    private static float Rate => Book?.vouchersToCurrency ?? 100000f;

    /// <summary>The wallet in money: vouchers over the rate.</summary>
    private static float WalletCurrency => Book is { walletVouchers: >= 0 } book ? book.walletVouchers / Rate : 0f;

    private static string Money(float value) =>
        Book?.FormattedCurrency(value) ?? value.ToString("F2", CultureInfo.InvariantCulture);

    private static string MinimumText() => UiText.Format("string_minimum_redeem", Money(LotteryManager.minimumRedeemVouchers / Rate));

    public void SetMinimumRedeemLabel()
    {
        if (minimum != null) minimum.Text = MinimumText();
    }

    public void UpdateLocalizedElements() => SetMinimumRedeemLabel();

    private IEnumerator Init()
    {
        yield return new WaitUntil(() => OnlineManager.instance is { isInitialized: true });
        ResetAmounts();
        yield return new WaitForSeconds(0.15f);
        // Stays null if no list is delivered, which ShowPayoutStatuses treats like an empty
        // history.
        List<WalletLog.Entry>? entries = null;
        yield return OnlineManager.instance!.RetrievePayoutsStatus(list => entries = list);
        yield return ShowPayoutStatuses(entries);
    }

    // The wallet grows while the screen is open when the balance routine moves the vault into it.
    private void OnCurrencyChanged(Currency currency)
    {
        // Only the label changes here; ResetAmounts would also overwrite what the player is
        // typing.
        if (currency == Currency.Voucher && availableAmount != null) availableAmount.Text = Money(WalletCurrency);
    }

    private void ResetAmounts()
    {
        if (availableAmount != null) availableAmount.Text = Money(WalletCurrency);
        payoutAmountInputField?.SetTextWithoutNotify(EmptyAmountText);
    }

    /// <summary>
    /// Parsing is culture-independent, so the decimal mark is a point, as in the text
    /// UpdatePayoutAmount writes back. NaN has to be refused here: its comparisons are all false,
    /// so it would pass both the wallet limit and the minimum check.
    /// </summary>
    private static bool TryParseAmount(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Keeps a typed amount between nothing and what the wallet holds.</summary>
    public void UpdatePayoutAmount(string text)
    {
        // Text that is not yet a number, such as a lone minus sign, is left alone so that typing
        // can go on; Redeem refuses it later.
        if (payoutAmountInputField == null || !TryParseAmount(text, out var value)) return;
        float wallet = WalletCurrency;
        // Both bounds lead to the full wallet: with 2.5 in it, a typed 7 and a typed -1 both
        // become "2.50".
        if (value > wallet || value < 0)
            payoutAmountInputField.Text = wallet.ToString("F2", CultureInfo.InvariantCulture);
    }

    public void Redeem()
    {
        if (IsRequesting) return;
        var text = payoutAmountInputField?.Text ?? "";
        if (text.Length == 0)
        {
            Message(UiText.Get("string_enter_amount"));
            return;
        }
        // An untouched field still holds the three dots. They are not empty, so they pass the
        // check above and are refused here as an invalid amount.
        if (!TryParseAmount(text, out var m))
        {
            Message(UiText.Get("string_enter_valid_amount"));
            return;
        }
        // The comparison is made in vouchers, and an amount exactly at the minimum is accepted.
        if (m * Rate < LotteryManager.minimumRedeemVouchers)
        {
            Message(MinimumText());
            return;
        }
        request = StartRoutine(RequestPayout(m));
    }

    private static void Message(string text) => PopupFactory.instance?.ShowSimplePopup(text, null);

    private IEnumerator RequestPayout(float m)
    {
        PopupFactoryOnTop.instance?.ShowBlockingPopup(UiText.Get("string_please_wait"));
        // The cast drops any fraction of a voucher: 2.5 at a rate of 100000 costs 250000.
        int cost = (int)(m * Rate);
        var tracking = TrackingManager.instance;
        tracking?.TrackEvent("request_payout");
        tracking?.SendPayoutRedeemEvent(cost, m);
        var online = OnlineManager.instance;
        if (online == null)
        {
            HandleTransactionResult(OnlineManager.RequestPayoutResult.OnlineNotInitialized);
        }
        else
        {
            // The request runs on the online manager, so a login page it opens is always seen to its end.
            yield return online.StartRoutine(online.RequestPayout(cost, HandleTransactionResult, ""));
        }
        PopupFactoryOnTop.instance?.CloseBlockingPopup();
    }

    public void HandleTransactionResult(OnlineManager.RequestPayoutResult result)
    {
        // A result without its own text gets the unknown-error message, so a new enum value needs
        // an arm here to be explained.
        string key = result switch
        {
            OnlineManager.RequestPayoutResult.OnlineNotInitialized => "string_payout_error_connection",
            OnlineManager.RequestPayoutResult.PaypalLoginFailed => "string_payout_error_paypal",
            OnlineManager.RequestPayoutResult.PayoutSuccessfull => "string_payout_success",
            _ => "string_payout_error_unknown",
        };
        Message(UiText.Get(key));
        if (result == OnlineManager.RequestPayoutResult.PayoutSuccessfull && OnlineManager.instance is { } online)
        {
            // Started on the online manager because this screen may already be closed when the
            // answer comes.
            online.StartRoutine(online.RetrievePayoutsStatus(entries =>
            {
                // The rows are rebuilt only if the screen is still open, while the currency notice
                // below goes out either way, for other listeners too.
                if (isActiveAndEnabled) StartRoutine(ShowPayoutStatuses(entries));
                GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Voucher);
            }));
        }
        // Runs at once, without waiting for the reload above; a wallet change that comes later
        // reaches the label through OnCurrencyChanged.
        ResetAmounts();
    }

    /// <summary>Rebuilds the history from the wallet's payout bookings, newest first.</summary>
    public IEnumerator ShowPayoutStatuses(List<WalletLog.Entry>? entries)
    {
        // From here until the last row is added there is no yield, so two rebuilds started close
        // together cannot mix or double their rows.
        foreach (var row in transactions) row.node.Destroy();
        transactions.Clear();
        emptyHistory?.SetActive(entries is not { Count: > 0 });
        StartRoutine(ScrollToTop());
        if (entries is not { Count: > 0 } || transactionsHolder == null || transactionTemplate == null) yield break;
        // The sort is stable, so entries the comparer calls equal keep the order in which they
        // came.
        foreach (var entry in entries.OrderByDescending(e => e.CreatedAt, SecondTolerantComparer.Instance))
        {
            var row = transactionTemplate();
            transactionsHolder.AddChild(row.node);
            // A booking without extra data still gets a row, with amount 0 and a blank status.
            row.SetData(entry.extra?.amount ?? 0f, entry.CreatedAt.ToString(CultureInfo.InvariantCulture), entry.extra?.status ?? "");
            transactions.Add(row);
        }
        yield return null;
    }

    private IEnumerator ScrollToTop()
    {
        // This routine is started before the rows are added, so it lets three frames pass and
        // moves the view once they are in place.
        for (int i = 0; i < 3; i++) yield return null;
        if (scrollbar != null) scrollbar.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Creation times less than a second apart count as the same moment.</summary>
    private sealed class SecondTolerantComparer : IComparer<DateTime>
    {
        public static readonly SecondTolerantComparer Instance = new();

        /// <summary>
        /// Times 0.7 seconds apart compare as equal, while times exactly one second apart are
        /// ordered normally.
        /// </summary>
        public int Compare(DateTime x, DateTime y) => Math.Abs((x - y).TotalSeconds) < 1 ? 0 : x.CompareTo(y);
    }
}
