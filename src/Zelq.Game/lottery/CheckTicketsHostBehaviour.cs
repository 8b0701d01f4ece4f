using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>The host of the check-tickets popup: congratulates the player on three or more hits, with the money won.</summary>
public sealed class CheckTicketsHostBehaviour : Component
{
    public RectView? hostAnim;
    public TextView? hostBubbleTxt;
    public List<CheckTicketsCongratulation> congratsEffects = new();
    public int matchedNumbers;
    public int wonVouchers;

    protected override void Awake()
    {
        HideHostNow();
        CheckTicketsManager.WinningExtractionEvent.Register(SetExtractionResult);
    }

    protected override void OnDestroy() => CheckTicketsManager.WinningExtractionEvent.Unregister(SetExtractionResult);

    protected override void OnDisable()
    {
        matchedNumbers = 0;
        HideHostNow();
    }

    public void SetExtractionResult(ExtractionResult result)
    {
        matchedNumbers = result.matchedNumbers;
        wonVouchers = result.wonVouchers;
    }

    /// <summary>When the popup opens: a winner of three or more hits gets the host, the win sound and the effects of that hit count.</summary>
    public void OnPopupOpen()
    {
        if (matchedNumbers < CheckTicketsManager.minimumMatchedNumbers) return;
        UiSound.Play(SoundType.WinSound);
        hostAnim?.SetActive(true);
        var book = LotteryManager.instance;
        if (hostBubbleTxt != null && book != null)
            hostBubbleTxt.Text = UiText.Format("string_congratulations_matched", matchedNumbers, LotteryMoney.Vouchers(book, wonVouchers));
        foreach (var effect in congratsEffects)
            if (effect.matchType == matchedNumbers)
            {
                effect.effectPs.SetActive(false);
                effect.effectPs.SetActive(true);
            }
    }

    /// <summary>For the host's dismiss control: the host leaves after its exit second.</summary>
    public void HideHost()
    {
        if (isActiveAndEnabled) StartRoutine(HideAfterExit());
    }

    private IEnumerator HideAfterExit()
    {
        yield return new WaitForSeconds(1f);
        HideHostNow();
    }

    private void HideHostNow()
    {
        hostAnim?.SetActive(false);
        foreach (var effect in congratsEffects) effect.effectPs.SetActive(false);
    }
}
