using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Media;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// The drawing screen: counts down to the selected draw, waits until the backend has published its
/// numbers, plays the draw animation and reveals the published numbers one by one at fixed frames,
/// then offers the ticket check. It never draws numbers of its own.
/// </summary>
public sealed class DrawingScreenUI : Component
{
    public RectView? hostOverlay;
    public ExtractionPanelVisuals? visuals;
    public List<TextView> winningNumbersTxt = new();
    public float waitTimeShowNumbers = 33f;
    public RectView? timerCounter;
    public TextView? hoursLeft;
    public TextView? minutesLeft;
    public TextView? secondsLeft;
    public TextView? timerLabel;
    public TextView? nextDrawingIn;
    public IVideoPlayer? videoPlayer;
    public ButtonView? skipButton;
    public List<float> waitTimeForEachNumber = new();
    public ButtonView? checkTicketsBtn;
    public string currentId = "";
    public bool extractionStarted;

    private Routine? countdownLoop;
    private bool showingConnecting;

    /// <summary>Raised once per draw show, when it starts.</summary>
    public static EmptyVoidDelegate StartedDrawingEvent => GlobalCallbacks.Get<EmptyVoidDelegate>("DrawingScreenUI.StartedDrawingEvent");

    private static LotteryManager? Book => LotteryManager.instance;
    private static DateTime Now => TimerUtility.CurrentTime;

    protected override void OnEnable()
    {
        GlobalCallbacks.ScreenChangedDlg.Register(OnScreenChange);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Register(ResetDrawingScreen);
        if (skipButton != null) skipButton.Clicked += OnVideoSkip;
    }

    protected override void OnDisable()
    {
        GlobalCallbacks.ScreenChangedDlg.Unregister(OnScreenChange);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Unregister(ResetDrawingScreen);
        if (skipButton != null) skipButton.Clicked -= OnVideoSkip;
        countdownLoop = null;
        // The result wait stops with the screen; its blocking notice must not outlive it.
        CloseConnecting();
    }

    // ---------------------------------------------------------------- positions in the video

    /// <summary>The frame at <paramref name="seconds"/> into the video, as a fraction.</summary>
    public double Position(double seconds) =>
        videoPlayer == null || videoPlayer.length <= 0 ? 0 : seconds * videoPlayer.frameCount / videoPlayer.length;

    /// <summary>The frame at which the reveal begins.</summary>
    public double RevealFrame => Position(waitTimeShowNumbers);

    private long CurrentFrame => videoPlayer?.frame ?? 0;

    // ---------------------------------------------------------------- event selection

    /// <summary>
    /// The event a drawing screen shows: the cached daily event unless it is still to come, else the
    /// cached weekly event once its registration has closed; none when neither qualifies.
    /// </summary>
    public static LotteryEvent? SelectEvent(LotteryManager book, DateTime now)
    {
        var daily = book.GetEventById(book.cachedDailyId);
        if (daily != null && !book.IsFuture(daily.id)) return daily;
        var weekly = book.GetEventById(book.cachedWeeklyId);
        if (weekly != null && weekly.registrationEndTime < now) return weekly;
        return null;
    }

    public void SetCurrentEventId()
    {
        var book = Book;
        if (book == null) return;
        var e = SelectEvent(book, Now);
        if (e == null) return;
        currentId = e.id ?? "";
        bool daily = e.type != LotteryType.Weekly;
        if (timerLabel != null) timerLabel.Text = UiText.Get(daily ? "string_daily_extraction_in" : "string_weekly_extraction_in");
        visuals?.SetDailyOrWeekly(daily);
    }

    // ---------------------------------------------------------------- countdown

    public void OnScreenChange(LotteryScreenType screenType)
    {
        skipButton?.SetActive(false);
        StopRoutine(countdownLoop);
        countdownLoop = null;
        if (screenType != LotteryScreenType.Lottery || !isActiveAndEnabled) return;
        extractionStarted = true;
        countdownLoop = StartRoutine(CountdownLoop());
    }

    private IEnumerator CountdownLoop()
    {
        ResetDrawingScreen();
        SetCurrentEventId();
        extractionStarted = false;
        var e = Book?.GetEventById(currentId);
        if (e == null) yield break;
        var drawTime = e.eventStartTime;
        if (nextDrawingIn != null)
            nextDrawingIn.Text = DrawCadence.Of(Book, e.type) is { } cadence
                ? UiText.Format("string_timecounter_next_cadence", DrawCadence.Phrase(cadence, TimeRounding.RoundToTenMinutes(e.eventStartTime)))
                : UiText.Get("string_timecounter_next_soon");
        while (!extractionStarted)
        {
            UpdateLottery(drawTime);
            if (extractionStarted) yield break;
            yield return new WaitForSeconds(1f);
        }
    }

    public void UpdateLottery(DateTime extractionTime)
    {
        SetTimer(extractionTime);
        if (Now < extractionTime) return;
        extractionStarted = true;
        StartRoutine(WaitForExtractionReadyStatus());
    }

    /// <summary>Shows the hours (without whole days), minutes and seconds left; 0 for any part that is past.</summary>
    public void SetTimer(DateTime targetDateTime)
    {
        var span = targetDateTime - Now;
        SetPart(hoursLeft, span.Hours);
        SetPart(minutesLeft, span.Minutes);
        SetPart(secondsLeft, span.Seconds);
    }

    private static void SetPart(TextView? text, int value)
    {
        if (text != null) text.Text = Math.Max(0, value).ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator WaitForExtractionReadyStatus()
    {
        ShowConnecting();
        yield return new WaitUntil(() => Book is { isInitialized: true });
        while (!Book!.IsEventFinalized(currentId))
            yield return new WaitForSeconds(1f);
        CloseConnecting();
        StartExtraction();
    }

    private void ShowConnecting()
    {
        showingConnecting = true;
        PopupFactoryOnTop.instance?.ShowBlockingPopup(UiText.Get("string_connecting"));
    }

    private void CloseConnecting()
    {
        if (!showingConnecting) return;
        showingConnecting = false;
        PopupFactoryOnTop.instance?.CloseBlockingPopup();
    }

    // ---------------------------------------------------------------- the show

    public void StartExtraction()
    {
        TrackingManager.instance?.TrackEvent("watched_extraction");
        var save = SaveManager.instance?.saveObject;
        if (save != null)
        {
            save.daily = null;
            save.weekly = null;
            SaveManager.instance!.RequestSave();
        }
        SoundManager.instance?.PlayMusic(SoundType.ExtractionAnimation, 1.5f);
        GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.Lottery);
        timerCounter?.SetActive(false);
        if (videoPlayer is Node video) video.SetActive(true);
        hostOverlay?.SetActive(false);
        StartedDrawingEvent.NotifyAction();
        SetWinningNumbers(Book?.GetEventById(currentId)?.winningNumbers);
        if (videoPlayer != null)
        {
            videoPlayer.frame = 0;
            videoPlayer.Play();
        }
        StartRoutine(WaitForExtractionAnim());
    }

    /// <summary>Writes the published numbers into the slots in the backend's order; a list that does not fit the slots is left out.</summary>
    public void SetWinningNumbers(IReadOnlyList<int>? winningNumbers)
    {
        if (winningNumbers == null || winningNumbers.Count == 0 || winningNumbersTxt.Count == 0 ||
            winningNumbers.Count != winningNumbersTxt.Count) return;
        for (int i = 0; i < winningNumbers.Count; i++)
            winningNumbersTxt[i].Text = winningNumbers[i].ToString(CultureInfo.InvariantCulture);
        if (videoPlayer is DrawVideoView drum) drum.ShowNumbers(winningNumbers, waitTimeShowNumbers, waitTimeForEachNumber);
    }

    private IEnumerator WaitForExtractionAnim()
    {
        double f = RevealFrame;
        yield return new WaitForSeconds(1f);
        skipButton?.SetActive(true);
        yield return new WaitUntil(() => CurrentFrame >= f - 10);
        skipButton?.SetActive(false);
        yield return new WaitUntil(() => CurrentFrame >= f);
        Routine? last = null;
        for (int i = 0; i < winningNumbersTxt.Count; i++)
            last = StartRoutine(WaitAndShowNumber(i));
        if (last != null) yield return last;
        yield return new WaitUntil(() => CurrentFrame >= LastFrameTarget((double)(videoPlayer?.frameCount ?? 0) - 60));
        checkTicketsBtn?.SetActive(true);
        SoundManager.instance?.PlayMusic(SoundType.GameplayLoop, 1.5f);
    }

    // A target past the video's last frame would never be reached; the last frame stands for it.
    private double LastFrameTarget(double frame) => Math.Min(frame, (double)(videoPlayer?.frameCount ?? 1) - 1);

    private IEnumerator WaitAndShowNumber(int iNumber)
    {
        double delay = iNumber < waitTimeForEachNumber.Count ? waitTimeForEachNumber[iNumber] : 0;
        double target = LastFrameTarget(RevealFrame + Position(delay));
        yield return new WaitUntil(() => CurrentFrame >= target);
        var slot = SlotView(winningNumbersTxt[iNumber]);
        slot.SetActive(true);
        float elapsed = 0;
        slot.Alpha = 0;
        while (elapsed < 1f)
        {
            yield return null;
            elapsed += host.Time.unscaledDeltaTime;
            slot.Alpha = Math.Min(1f, elapsed);
        }
        slot.Alpha = 1f;
    }

    /// <summary>The view that fades for a number slot: its ball when the text sits on one.</summary>
    public static RectView SlotView(TextView slot) => slot.Parent as BallView ?? (RectView)slot;

    /// <summary>The skip button: jumps to ten frames before the reveal, music alike.</summary>
    public void OnVideoSkip()
    {
        if (videoPlayer == null) return;
        double f = RevealFrame;
        videoPlayer.frame = (long)Math.Floor(f) - 10;
        if (videoPlayer.frameCount > 0) SoundManager.instance?.JumpToMusicFrame((float)((f - 10) / videoPlayer.frameCount));
    }

    // ---------------------------------------------------------------- reset

    public void ResetDrawingScreen()
    {
        foreach (var text in winningNumbersTxt)
        {
            text.Text = "";
            SlotView(text).Alpha = 0;
        }
        ResetVideoPlayer();
        checkTicketsBtn?.SetActive(false);
        hostOverlay?.SetActive(true);
        timerCounter?.SetActive(true);
    }

    public void ResetVideoPlayer()
    {
        if (videoPlayer == null) return;
        if (videoPlayer is Node video) video.SetActive(false);
        videoPlayer.Stop();
        videoPlayer.frame = 0;
        if (videoPlayer is DrawVideoView drum) drum.ClearNumbers();
    }
}
