/*
 * Switches between the daily and the weekly result by sliding two panels, fading their titles and
 * recolouring the tabs. A tab click runs Focus, which starts the animations, and then Select,
 * which stores the type and passes it to the list of past draws. Enabling the screen shows the
 * stored selection and starts a routine that fills both panels once the lottery book is
 * initialized. Views and panels may be null, so the same component also works as a plain summary
 * without tabs.
 */
using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Effects;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>The winners screen: the last daily and the last weekly result on two panels, one in focus at a time.</summary>
public sealed class WinnerDetailsScreen : Component
{
    public WinnerPanel? dailyPanel;
    public WinnerPanel? weeklyPanel;
    /// <summary>
    /// The three vectors are the targets of the slide. The panel in focus goes to inFocus and the
    /// other to its own out-of-focus place, so the builder must start the panels at matching
    /// positions.
    /// </summary>
    public Vector2 dailyOutOfFocus;
    public Vector2 weeklyOutOfFocus;
    public Vector2 inFocus;
    public ButtonView? dailyButton;
    public ButtonView? weeklyButton;
    /// <summary>The past-draws list below the panels; it lists the draws of the selected tab.</summary>
    public LoadLastWinningTickets? pastDraws;
    /// <summary>
    /// Survives disabling, so a reopened screen comes back on the tab last chosen.
    /// </summary>
    public LotteryType selected = LotteryType.Daily;
    public RectView? titleDay;
    public RectView? titleWeek;
    /// <summary>
    /// Seconds the panels slide; HideAndHow waits the same time before it shows the buttons again.
    /// </summary>
    public float animationTime = 0.3f;
    /// <summary>Whether opening counts as a visit of the winners screen; a copy on another screen does not.</summary>
    public bool reportsOpening = true;

    /// <summary>
    /// Reads the buttons once, so they have to be set before the component awakes; the builder does
    /// it in the object initializer.
    /// </summary>
    protected override void Awake()
    {
        if (dailyButton != null) dailyButton.Clicked += GotoDaily;
        if (weeklyButton != null) weeklyButton.Clicked += GotoWeekly;
    }

    protected override void OnDestroy()
    {
        if (dailyButton != null) dailyButton.Clicked -= GotoDaily;
        if (weeklyButton != null) weeklyButton.Clicked -= GotoWeekly;
    }

    protected override void OnEnable()
    {
        if (reportsOpening)
        {
            TrackingManager.instance?.TrackEvent("get_winning_stats");
            TrackingManager.instance?.SendProgressionEvent(TrackingManager.InfoOpenEventName);
        }
        foreach (var button in new[] { dailyButton, weeklyButton })
            if (button != null) StartRoutine(ViewFade.Alpha(button, 0f, 1f, 0.5f));
        // Restores the tab colours and the list without any slide. If the list is not assigned
        // yet, it is skipped here and follows at the next selection.
        ShowSelection();
        StartRoutine(RefreshWhenReady());
    }

    /// <summary>
    /// The book may be missing or still loading when the screen is enabled, so the panels keep
    /// their initial texts until it is ready. Both are filled, so a later tab switch has no need to
    /// refresh.
    /// </summary>
    private IEnumerator RefreshWhenReady()
    {
        yield return new WaitUntil(() => LotteryManager.instance is { isInitialized: true });
        dailyPanel?.RefreshStats(LotteryType.Daily);
        weeklyPanel?.RefreshStats(LotteryType.Weekly);
    }

    public void GotoWeekly()
    {
        Focus(weeklyPanel, dailyPanel, dailyOutOfFocus, titleWeek, titleDay);
        Select(LotteryType.Weekly);
    }

    public void GotoDaily()
    {
        Focus(dailyPanel, weeklyPanel, weeklyOutOfFocus, titleDay, titleWeek);
        Select(LotteryType.Daily);
    }

    private void Select(LotteryType type)
    {
        // The same test stands in Focus, so a call on an inactive screen changes neither the
        // picture nor the stored selection.
        if (!isActiveAndEnabled) return;
        selected = type;
        ShowSelection();
    }

    // The selected tab is gold, the other stays quiet; the list below follows the tab.
    private void ShowSelection()
    {
        Style(dailyButton, selected == LotteryType.Daily);
        Style(weeklyButton, selected == LotteryType.Weekly);
        pastDraws?.ShowType(selected);
    }

    private static void Style(ButtonView? button, bool on)
    {
        if (button == null) return;
        button.Color = on ? Zelq.Game.Ui.Look.Theme.GoldLight : Zelq.Game.Ui.Look.Theme.ButtonSecondaryLight;
        button.GradientColor = on ? Zelq.Game.Ui.Look.Theme.Gold : Zelq.Game.Ui.Look.Theme.ButtonSecondary;
        // Labels are nested inside the button, so the descendants are searched for text to
        // recolour with the background.
        foreach (var label in button.Descendants().OfType<TextView>())
            label.Color = on ? Zelq.Game.Ui.Look.Theme.TextOnGold : Zelq.Game.Ui.Look.Theme.Text;
    }

    private void Focus(WinnerPanel? shown, WinnerPanel? hidden, Vector2 hiddenTarget, RectView? titleIn, RectView? titleOut)
    {
        if (!isActiveAndEnabled) return;
        var curve = AnimationCurveHolder.GetCurve(CurveTemplates.BasicConvex);
        // A missing panel, or one whose node is not a RectView, is left out of the slide.
        if (hidden?.node is RectView away) StartRoutine(RoutineUtils.MoveRectTransform(away, animationTime, hiddenTarget, curve));
        if (shown?.node is RectView into) StartRoutine(RoutineUtils.MoveRectTransform(into, animationTime, inFocus, curve));
        // Both tabs are locked, not just the one clicked, so that a click on the other cannot
        // start an opposite slide while this one runs.
        foreach (var button in new[] { dailyButton, weeklyButton })
            if (button != null) StartRoutine(HideAndHow(button));
        if (titleIn != null) StartRoutine(ViewFade.Alpha(titleIn, 0f, 1f, 0.5f));
        if (titleOut != null) StartRoutine(ViewFade.Alpha(titleOut, 1f, 0f, 0.5f));
        UiSound.Play(SoundType.TicketNavigation, 1f, 1f);
    }

    /// <summary>
    /// Takes a button out of use for 0.1 + 0.3 + 0.3 = 0.7 seconds at the default animation time.
    /// The slide is over before the button accepts clicks again.
    /// </summary>
    private IEnumerator HideAndHow(ButtonView button)
    {
        button.Interactable = false;
        yield return ViewFade.Alpha(button, 1f, 0f, 0.1f);
        yield return new WaitForSecondsRealtime(animationTime);
        yield return ViewFade.Alpha(button, 0f, 1f, 0.3f);
        button.Interactable = true;
    }
}
