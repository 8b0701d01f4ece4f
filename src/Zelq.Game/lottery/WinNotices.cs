using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Timing;
using Zelq.Game.Device;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Notifications;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// While the game is paused or minimised, asks the server now and then for the player's tickets settled
/// since the pause, and raises a desktop notification for each draw in which they won, with the amount.
/// A draw is announced once; losing tickets stay quiet. Coming back stops the watch: the check-tickets
/// flow shows the results as always.
/// </summary>
public sealed class WinNotices : PersistentSingleton<WinNotices>
{
    public const float PollSeconds = 20f;
    public const int PageSize = 50;

    /// <summary>Draws announced in this run, by event id.</summary>
    public readonly HashSet<string> announced = new(StringComparer.Ordinal);

    /// <summary>Reads the results; the running game's client unless a test gives its own.</summary>
    public Func<PlayerToolsClient?> client = () => PlayerToolsClient.Current;

    private Routine? watch;
    private DateTime since;

    protected override void OnApplicationPause(bool paused)
    {
        StopRoutine(watch);
        watch = null;
        if (!paused || !isActiveAndEnabled) return;
        // The server's clock as the game knows it: draws settled from now on are news.
        since = TimerUtility.CurrentTime;
        watch = StartRoutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(PollSeconds);
            if (client() is not { } tools) continue;
            var read = tools.GetResultsAsync(0, PageSize, since);
            yield return new WaitForTask(read);
            if (read.IsCompletedSuccessfully && read.Result is { } results) Announce(results);
        }
    }

    public void Announce(PlayerResults results)
    {
        foreach (var draw in results.items.Where(i => i.win > 0).GroupBy(i => i.eventId))
        {
            if (!announced.Add(draw.Key)) continue;
            var first = draw.First();
            var weekly = first.type.Contains("weekly", StringComparison.OrdinalIgnoreCase);
            long amount = draw.Sum(i => i.win);
            var text = UiText.Format(weekly ? "string_win_notice_weekly" : "string_win_notice_daily", Amount(amount));
            Notify(UiText.Get("string_win_notice_title"), text);
        }
    }

    private static string Amount(long vouchers) =>
        LotteryManager.instance is { } book ? LotteryMoney.Vouchers(book, vouchers) : vouchers.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Notify(string title, string text)
    {
        var scheduler = LocalNotificationsManager.instance?.scheduler ?? PlatformSdks.Current.Notifications;
        scheduler.Schedule(new LocalNotification(title, text, host.Clock.GetUtcNow().UtcDateTime, LocalNotificationsManager.Channel.Id));
    }
}
