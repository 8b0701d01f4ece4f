/*
 * Caps the frame rate on awake and, a second later, hooks a handler to the event raised before
 * local notifications are scheduled. Each time that event fires, the handler adds a two-day
 * reminder, then one each for the cached daily and weekly draws if they are open and the player
 * holds tickets. The draws come from the lottery manager, the texts from the localization manager,
 * and a reminder lacking either text is dropped.
 */
using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Device;
using Zelq.Game.Localization;

namespace Zelq.Game.Core;

/// <summary>Values of the running game, and the reminders it leaves when the player goes away.</summary>
public sealed class RuntimeValues : PersistentSingleton<RuntimeValues>
{
    public const string TwoDaysTitleKey = "string_notification_title_2days";
    public const string TwoDaysBodyKey = "string_notification_body_2days";
    public const string DailyDrawTitleKey = "string_notification_title_lottery";
    public const string WeeklyDrawTitleKey = "string_notification_title_lottery_weekly";
    public const string DrawBodyKey = "string_notification_body_lottery";

    public int delayForBonusReminder = 20;
    public int startQuietHour = 0;
    public int endQuietHour = 8;
    public List<RuntimeActionEnum> performedActions = new();
    public List<RuntimeActionEnum> durationActions = new();
    public bool scratchAreaCovered;

    /// <summary>
    /// Turns true only once the delayed registration has run, so destroying the object within the
    /// first second does not unregister a handler that was never added.
    /// </summary>
    private bool remindersRegistered;

    public bool IsScratchAreaCovered() => scratchAreaCovered;

    protected override void OnAwake()
    {
        host.Time.targetFrameRate = 60;
        node.StartRoutine(RegisterRemindersLater());
    }

    private IEnumerator RegisterRemindersLater()
    {
        yield return new WaitForSeconds(1);
        LocalNotificationsManager.OnLocalNotificationsWillSchedule.Register(OnLocalNotificationsWillSchedule);
        remindersRegistered = true;
    }

    protected override void OnDestroy()
    {
        if (remindersRegistered)
            LocalNotificationsManager.OnLocalNotificationsWillSchedule.Unregister(OnLocalNotificationsWillSchedule);
    }

    /// <summary>Adds the reminders for the time the player is away: come back in two days, and the draws they play in.</summary>
    public void OnLocalNotificationsWillSchedule()
    {
        Remind(TwoDaysTitleKey, TwoDaysBodyKey, TimerUtility.CurrentTime.AddDays(2));

        var lottery = LotteryManager.instance;
        // The two-day reminder is already scheduled here, so a missing manager costs only the draw
        // reminders.
        if (lottery == null) return;
        // The event's start time already lies one padding after the draw time the watches use, so
        // this fires two paddings after that draw time.
        if (DrawWithTickets(lottery, lottery.cachedDailyId) is { } daily)
            Remind(DailyDrawTitleKey, DrawBodyKey, daily.eventStartTime + LotteryEvent.padding);
        if (DrawWithTickets(lottery, lottery.cachedWeeklyId) is { } weekly)
            Remind(WeeklyDrawTitleKey, DrawBodyKey, weekly.eventStartTime + LotteryEvent.padding);
    }

    private static LotteryEvent? DrawWithTickets(LotteryManager lottery, string? id)
    {
        var lotteryEvent = lottery.GetEventById(id);
        // The lookup also finds past and future events, and a null id finds none; only an event in
        // the open list gets through.
        if (lotteryEvent == null || !lottery.IsCurrent(lotteryEvent.id)) return null;
        return lottery.GetTicketsForEvent(lotteryEvent.id).Count > 0 ? lotteryEvent : null;
    }

    private static void Remind(string titleKey, string bodyKey, DateTime fireTimeUtc)
    {
        var texts = LocalizationManager.instance;
        var title = texts?.GetString(titleKey) ?? "";
        var body = texts?.GetString(bodyKey) ?? "";
        // Without loaded texts there is nothing worth showing a player.
        if (title.Length == 0 || body.Length == 0) return;
        LocalNotificationsManager.ScheduleLocalNotificationWithUtcTimestamp(title, body, TimerUtility.ConvertToTimestamp(fireTimeUtc));
    }
}
