using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Sound;

namespace Zelq.Game.Ui;

/// <summary>
/// Shows one window at a time: a requested screen hides the old window at once, shows the new one at
/// the end of the frame and announces it. Asking for the screen already shown does nothing; asking
/// for Get Coins opens the offerwall instead.
/// </summary>
public sealed class LotteryScreenFactory : Component
{
    public List<LotteryScreenWindow> screenWindows = new();
    public LotteryScreenWindow? activeWindow;

    private Routine? pendingShow;

    protected override void OnEnable()
    {
        if (activeWindow == null && screenWindows.Count > 0)
            activeWindow = screenWindows.FirstOrDefault(w => w.screenType == LotteryScreenType.MainScreen);
        GlobalCallbacks.RequestScreenChangeDlg.Register(OpenScreen);
    }

    protected override void OnDisable()
    {
        GlobalCallbacks.RequestScreenChangeDlg.Unregister(OpenScreen);
        pendingShow = null;
    }

    /// <summary>For buttons that know their screen by number.</summary>
    public void OpenScreenById(int screenTypeIndex) => OpenScreen((LotteryScreenType)screenTypeIndex);

    public void OpenScreen(LotteryScreenType screenType)
    {
        if (screenType == LotteryScreenType.GetCoins)
        {
            OpenOfferwall();
            return;
        }
        if (activeWindow == null) return;
        if (activeWindow.screenType != screenType)
        {
            var next = screenWindows.FirstOrDefault(w => w.screenType == screenType);
            if (next == null)
            {
                Log.Error($"No window shows the screen {screenType}; the request is ignored.");
                return;
            }
            activeWindow.node.SetActive(false);
            activeWindow = next;
        }
        else if (activeWindow.node.activeSelf && pendingShow is not { IsDone: false })
        {
            return;
        }
        StopRoutine(pendingShow);
        pendingShow = StartRoutine(ShowAtEndOfFrame());
    }

    private IEnumerator ShowAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        pendingShow = null;
        var window = activeWindow;
        if (window == null) yield break;
        window.node.SetActive(true);
        GlobalCallbacks.ScreenChangedDlg.NotifyAction(window.screenType);
        UiSound.Play(SoundType.PopupPanel, 1f, 1f);
    }

    private void OpenOfferwall()
    {
        var offerwall = host.Singletons.All.OfType<IOfferwall>().FirstOrDefault();
        if (offerwall != null && offerwall.CanShowOfferwall())
            offerwall.RequestOfferwall();
        else
            PopupFactory.instance?.ShowSimplePopup(UiText.Get("string_offerwall_cannot_show"), null);
    }
}
