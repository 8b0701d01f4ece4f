/*
 * Drives the main screen's countdowns from a routine that OnScreenOpen starts when the main screen
 * is shown. Refresh waits for the lottery book, reads the cached daily and weekly draws, then
 * ticks about once a second, first the daily update and then the weekly. GetNextDailyEvent chooses
 * the draw and its phase, which the daily tick turns into texts, a phase change or a request for
 * the Lottery screen. Once set, eventStarted silences both ticks until a GetNext method clears it.
 * A closed draw whose show is still ahead is held in showPending while nextDailyEvent moves on.
 */
using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Localization;
using Zelq.Game.Lottery;

namespace Zelq.Game.Ui.Main;

/// <summary>
/// The main lottery screen: counts down to the opening of the daily registration, then to its close,
/// and hands over to the drawing screen when it closes; a second countdown shows the time left to
/// register for the weekly draw. Runs only while the main screen is the one shown.
/// </summary>
public sealed class LotteryMainScreenUI : Component
{
    public TextView? labelTimeUntilTxt;
    public TextView? hoursLeft;
    public TextView? minutesLeft;
    public TextView? secondsLeft;
    public TextView? dateOfNextDraw;
    public TextView? timeOfNextDraw;
    public RectView? weeklyTimerObject;
    public TextView? weeklyTimerText;
    /// <summary>Shown while a closed draw waits for its show and the next draw is already on sale.</summary>
    public TextView? showCountdownTxt;
    public RectView? showCard;

    public LotteryEvent? nextDailyEvent;
    public LotteryEvent? nextWeeklyEvent;
    /// <summary>
    /// Starts true so that no tick acts before an event was looked up; set again with each request
    /// for the Lottery screen, so the request goes out once and not every second.
    /// </summary>
    public bool eventStarted = true;
    public NextEventState nextDailyEventState = NextEventState.Unscheduled;
    /// <summary>The cached daily draw whose sales have closed and whose show is still ahead; none otherwise.</summary>
    public LotteryEvent? showPending;

    private Routine? updateLoop;

    private sealed class Lists
    {
        public readonly EmptyVoidDelegate nextEventUpdated = new();
    }

    /// <summary>Raised when the daily event or its phase was (re)evaluated.</summary>
    public static EmptyVoidDelegate NextEventUpdated => HostLocal<Lists>.Value.nextEventUpdated;

    private static DateTime Now => TimerUtility.CurrentTime;

    protected override void OnEnable()
    {
        GlobalCallbacks.ScreenChangedDlg.Register(OnScreenOpen);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Register(ResetCurrentEvent);
        LocalizationManager.OnLanguageChanged.Register(OnLanguageChanged);
        // With no event held, the next Refresh waits for the book and has it refresh its cached
        // draws instead of reusing what was known before.
        nextDailyEvent = null;
    }

    protected override void OnDisable()
    {
        GlobalCallbacks.ScreenChangedDlg.Unregister(OnScreenOpen);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Unregister(ResetCurrentEvent);
        LocalizationManager.OnLanguageChanged.Unregister(OnLanguageChanged);
        updateLoop = null;
    }

    /// <summary>The countdown texts follow a language change at once, not at the next tick.</summary>
    private void OnLanguageChanged()
    {
        // Repaints only a countdown still ahead of its target; one that has run out is left to the
        // next tick, which also changes phase or screen. With no daily draw held, the next tick
        // rewrites the headline anyway.
        if (updateLoop is not { IsDone: false } || eventStarted || nextDailyEvent == null) return;
        if (nextDailyEventState == NextEventState.Scheduled && Now < nextDailyEvent.registrationEndTime) SetTimeUntilNextDrawing();
        else if (nextDailyEventState == NextEventState.Future && Now < nextDailyEvent.registrationStartTime) SetTimeUntilNextEvent();
        if (weeklyTimerObject is { activeSelf: true }) PrintWeeklyTimer();
        if (showPending != null) PrintShowCountdown();
    }

    public void OnScreenOpen(LotteryScreenType lotteryScreenType)
    {
        // The old loop is stopped first, so reopening the main screen can't leave two loops
        // ticking.
        StopRoutine(updateLoop);
        updateLoop = null;
        if (lotteryScreenType != LotteryScreenType.MainScreen || !isActiveAndEnabled) return;
        updateLoop = StartRoutine(Refresh());
    }

    /// <summary>Forgets both events, so that the next opening moves on to the next ones.</summary>
    public void ResetCurrentEvent()
    {
        // A loop still running isn't restarted: its next tick finds no event and looks the cached
        // ids up again. In this class only Refresh asks the book to refresh its cached events.
        nextDailyEvent = null;
        nextWeeklyEvent = null;
        SetShowPending(null);
    }

    private IEnumerator Refresh()
    {
        if (nextDailyEvent == null)
        {
            yield return new WaitUntil(() => LotteryManager.instance is { isInitialized: true });
            var book = LotteryManager.instance!;
            book.RefreshCachedEvent(LotteryType.Daily);
            book.RefreshCachedEvent(LotteryType.Weekly);
        }
        GetNextDailyEvent();
        GetNextWeeklyEvent();
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            UpdateDailyTimeLeft();
            UpdateWeeklyTimeLeft();
            yield return new WaitForSeconds(1f);
        }
    }

    public void GetNextWeeklyEvent()
    {
        var book = LotteryManager.instance;
        nextWeeklyEvent = book?.GetEventById(book.cachedWeeklyId);
        eventStarted = false;
    }

    public void GetNextDailyEvent()
    {
        var book = LotteryManager.instance;
        nextDailyEvent = book?.GetEventById(book.cachedDailyId);
        LotteryEvent? pending = null;
        // Sales of the cached draw have closed but its show is ahead: the player can buy for the next
        // draw meanwhile, and the show takes over at its moment. Until the next draw is known the card
        // says none is scheduled.
        if (book != null && nextDailyEvent != null && !book.IsFuture(nextDailyEvent.id)
            && nextDailyEvent.registrationEndTime <= Now && Now < nextDailyEvent.eventStartTime)
        {
            // A draw on sale wins over a future one. Example: sales closed at 18:00, the show is
            // at 19:00 and it is 18:10: the cached draw becomes pending and the one now selling
            // takes its place. If the book returns the same draw, or none, nextDailyEvent is null.
            var next = book.GetOnSaleEvent(LotteryType.Daily) ?? book.GetNextFutureEvent(LotteryType.Daily);
            pending = nextDailyEvent;
            nextDailyEvent = next != null && next.id != nextDailyEvent.id ? next : null;
        }
        SetShowPending(pending);
        bool evaluated = true;
        if (nextDailyEvent == null)
        {
            nextDailyEventState = NextEventState.Unscheduled;
        }
        else if (book!.IsCurrent(nextDailyEvent.id) || book.IsPrevious(nextDailyEvent.id)
            || (showPending != null && nextDailyEvent.registrationStartTime <= Now))
        {
            // The last condition covers a draw taken over while a show is pending: once its
            // registration has begun it counts as open, even if the book calls it neither current
            // nor previous.
            nextDailyEventState = NextEventState.Scheduled;
            // Past its close the draw doesn't count as evaluated, which leaves haveVouchersChanged
            // set for a later pass.
            if (nextDailyEvent.registrationEndTime <= Now) evaluated = false;
        }
        else if (book.IsFuture(nextDailyEvent.id))
        {
            nextDailyEventState = NextEventState.Future;
        }
        else
        {
            // The book places the draw in none of its groups: the phase keeps its earlier value
            // and the voucher notice waits.
            evaluated = false;
        }

        if (evaluated && book is { haveVouchersChanged: true })
        {
            // Cleared before the notice, so one change is announced once. An active component
            // sends it from a routine at the end of the frame, an inactive one at once.
            book.haveVouchersChanged = false;
            if (isActiveAndEnabled) StartRoutine(RaiseVouchersChangedAtEndOfFrame());
            else GlobalCallbacks.CachedVouchersChangedDlg.NotifyAction();
        }
        NextEventUpdated.NotifyAction();
        eventStarted = false;
    }

    private static IEnumerator RaiseVouchersChangedAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        GlobalCallbacks.CachedVouchersChangedDlg.NotifyAction();
    }

    public void UpdateDailyTimeLeft()
    {
        if (eventStarted) return;
        if (showPending != null)
        {
            // The pending show comes first, whatever the countdown of the next draw says.
            if (Now >= showPending.eventStartTime)
            {
                eventStarted = true;
                GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.Lottery);
                return;
            }
            PrintShowCountdown();
        }
        if (nextDailyEvent == null || string.IsNullOrEmpty(nextDailyEvent.id))
        {
            // The lookup is repeated on every tick, so a draw that turns up later is picked up;
            // its countdown is painted one tick after that.
            SetTimeNoEventScheduled();
            GetNextDailyEvent();
            return;
        }
        switch (nextDailyEventState)
        {
            case NextEventState.Scheduled:
                if (Now >= nextDailyEvent.registrationEndTime)
                {
                    // Sales closed before a show still ahead: move on to the draw on sale, if there is one.
                    if (Now < (showPending ?? nextDailyEvent).eventStartTime)
                    {
                        GetNextDailyEvent();
                        if (showPending != null && (nextDailyEvent == null || Now < nextDailyEvent.registrationEndTime))
                        {
                            // The repeat paints the new state at once, not a second later. It goes
                            // no deeper, because the draw now held is either none or still before
                            // its close.
                            UpdateDailyTimeLeft();
                            return;
                        }
                    }
                    // Reached when the show is due, or when the lookup left either no pending show
                    // or a next draw that has closed too.
                    eventStarted = true;
                    GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.Lottery);
                }
                else
                {
                    SetTimer(nextDailyEvent.registrationEndTime);
                    SetTimeUntilNextDrawing();
                }
                break;
            case NextEventState.Future:
                if (Now < nextDailyEvent.registrationStartTime)
                {
                    SetTimer(nextDailyEvent.registrationStartTime);
                    SetTimeUntilNextEvent();
                }
                else
                {
                    // The draw stays and only its phase moves on; the texts change at the next
                    // tick, then counting to registrationEndTime.
                    nextDailyEventState = NextEventState.Scheduled;
                    NextEventUpdated.NotifyAction();
                }
                break;
        }
    }

    public void UpdateWeeklyTimeLeft()
    {
        // The daily tick runs just before and may have asked for the Lottery screen already; this
        // one mustn't ask a second time.
        if (eventStarted) return;
        var book = LotteryManager.instance;
        if (nextWeeklyEvent == null || book == null)
        {
            weeklyTimerObject?.SetActive(false);
            GetNextWeeklyEvent();
            return;
        }
        if (book.IsFuture(nextWeeklyEvent.id) || book.IsPrevious(nextWeeklyEvent.id))
        {
            weeklyTimerObject?.SetActive(false);
            return;
        }
        weeklyTimerObject?.SetActive(true);
        // The daily draw has precedence: while it is open, closed or pending, a weekly close
        // doesn't change the screen. With no daily draw, or one still in the future, the weekly
        // close opens the Lottery screen.
        bool dailyOpenOrRunning = showPending != null || (nextDailyEvent != null && !book.IsFuture(nextDailyEvent.id));
        if (dailyOpenOrRunning || Now < nextWeeklyEvent.registrationEndTime)
        {
            PrintWeeklyTimer();
        }
        else
        {
            eventStarted = true;
            GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.Lottery);
        }
    }

    public void SetTimer(DateTime targetDateTime)
    {
        var span = targetDateTime - Now;
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        SetText(hoursLeft, span.Hours.ToString(CultureInfo.InvariantCulture));
        SetText(minutesLeft, span.Minutes.ToString(CultureInfo.InvariantCulture));
        SetText(secondsLeft, span.Seconds.ToString(CultureInfo.InvariantCulture));
    }

    public void PrintWeeklyTimer()
    {
        if (nextWeeklyEvent == null) return;
        var span = nextWeeklyEvent.registrationEndTime - Now;
        // Past the close (while the daily draw holds the screen) the weekly countdown rests at zero.
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        var text = new System.Text.StringBuilder();
        // Days and hours are left out when zero, each on its own: 2 days, 0 hours, 5 minutes and 9
        // seconds give 2, 5 and 9 with their units. Minutes and seconds are written even at zero.
        if (span.Days > 0)
            text.Append(span.Days.ToString(CultureInfo.InvariantCulture)).Append(UiText.Get("string_weekly_timecounter_days")).Append(' ');
        if (span.Hours > 0)
            text.Append(span.Hours.ToString(CultureInfo.InvariantCulture)).Append(UiText.Get("string_weekly_timecounter_hours")).Append(' ');
        text.Append(span.Minutes.ToString(CultureInfo.InvariantCulture)).Append(UiText.Get("string_minutes_short")).Append(' ')
            .Append(span.Seconds.ToString(CultureInfo.InvariantCulture)).Append(UiText.Get("string_seconds_short"));
        SetText(weeklyTimerText, text.ToString());
    }

    private void SetShowPending(LotteryEvent? e)
    {
        showPending = e;
        // Only hides. PrintShowCountdown shows the card after writing its text, so it doesn't come
        // up with an empty or outdated one.
        if (e == null) (showCard ?? showCountdownTxt)?.SetActive(false);
    }

    private void PrintShowCountdown()
    {
        if (showCountdownTxt == null || showPending == null) return;
        var span = showPending.eventStartTime - Now;
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        // Hours are written from one hour on: 3725 seconds give 1:02:05, while 599 seconds give
        // 9:59.
        string left = span.TotalHours >= 1
            ? span.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture)
            : span.ToString(@"m\:ss", CultureInfo.InvariantCulture);
        showCountdownTxt.Text = UiText.Format("string_show_starts_in", left);
        (showCard ?? showCountdownTxt).SetActive(true);
    }

    /// <summary>
    /// Used in the Scheduled phase: the countdown beside it runs to the close of registration,
    /// while the date and time written are those of the show.
    /// </summary>
    public void SetTimeUntilNextDrawing() =>
        SetDrawTexts("string_time_until_next", "string_next_extraction_date", "string_next_extraction_time");

    public void SetTimeUntilNextEvent() =>
        SetDrawTexts("string_time_until_event", "string_next_event_date", "string_next_event_time");

    public void SetTimeNoEventScheduled()
    {
        SetText(labelTimeUntilTxt, UiText.Get("string_no_event_scheduled"));
        SetText(dateOfNextDraw, "");
        SetText(timeOfNextDraw, "");
    }

    private void SetDrawTexts(string labelKey, string dateKey, string timeKey)
    {
        if (nextDailyEvent == null) return;
        // Date and time are both of the rounded draw time on the device's clock, so they always agree.
        var local = UiText.ToLocal(TimeRounding.RoundToTenMinutes(nextDailyEvent.eventStartTime));
        SetText(labelTimeUntilTxt, UiText.Get(labelKey));
        SetText(dateOfNextDraw, UiText.Format(dateKey, UiText.ShortDate(local)));
        SetText(timeOfNextDraw, UiText.Format(timeKey, UiText.LongTime(local)));
    }

    private static void SetText(TextView? view, string text)
    {
        if (view != null) view.Text = text;
    }
}
