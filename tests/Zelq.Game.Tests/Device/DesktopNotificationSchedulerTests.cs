/*
 * Tests the desktop scheduler for local notifications against a fake clock, so that hours and days
 * pass at once. A test schedules notifications, advances the clock and looks at Pending or at the
 * Delivered event, whose second value tells whether notify-send showed the message. The search
 * path leads to a temporary directory, so a notify-send installed on the machine is not picked up;
 * the last test puts a script of that name there.
 */
using System.Runtime.Versioning;
using Microsoft.Extensions.Time.Testing;
using Zelq.Game.Platform.Notifications;

namespace Zelq.Game.Tests.Device;

public sealed class DesktopNotificationSchedulerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so neither the clock nor the directory is shared
    /// between them.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 5, 4, 10, 0, 0, TimeSpan.Zero));
    private readonly string dir = Directory.CreateTempSubdirectory("zelq-notify-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The DateTime of an offset value has the kind Unspecified, which the scheduler takes as local
    /// time of its clock.
    /// </summary>
    private LocalNotification At(TimeSpan fromNow, string title = "Draw", string text = "Your numbers are in") =>
        new(title, text, clock.GetLocalNow().DateTime + fromNow, "channel_id");

    /// <summary>
    /// Call it before the clock moves, or the event may be missed. Only the first delivery counts,
    /// as TrySetResult ignores later ones. Asynchronous continuations keep the awaiting test from
    /// running inside the scheduler's event call.
    /// </summary>
    private static Task<(LocalNotification Notification, bool Shown)> NextDelivery(DesktopNotificationScheduler scheduler)
    {
        var delivered = new TaskCompletionSource<(LocalNotification, bool)>(TaskCreationOptions.RunContinuationsAsynchronously);
        scheduler.Delivered += (n, shown) => delivered.TrySetResult((n, shown));
        return delivered.Task;
    }

    [Fact]
    public async Task Fires_at_its_time_and_is_logged_without_notify_send()
    {
        using var scheduler = new DesktopNotificationScheduler(clock, searchPath: dir);
        #pragma warning disable CA2025 // the delivery is awaited before the scheduler is disposed
        var delivery = NextDelivery(scheduler);
        #pragma warning restore CA2025
        var later = At(TimeSpan.FromHours(2), "Later");
        scheduler.Schedule(At(TimeSpan.FromMinutes(3)));
        scheduler.Schedule(later);

        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.False(delivery.IsCompleted);
        Assert.Equal(2, scheduler.Pending.Count);

        clock.Advance(TimeSpan.FromMinutes(1));
        // The limit runs on real time, so a delivery that fails to come ends the test instead of
        // hanging it.
        var (fired, shown) = await delivery.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("Draw", fired.Title);
        // The directory holds no notify-send, yet the delivery is still reported.
        Assert.False(shown);
        Assert.Equal([later], scheduler.Pending);
    }

    [Theory]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    public void Fire_times_of_every_kind_mean_the_same_moment(DateTimeKind kind)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test-05", TimeSpan.FromHours(-5), "Test-05", "Test-05");
        // The zone is set on the clock, so local time and UTC differ by five hours on any machine.
        clock.SetLocalTimeZone(zone);
        using var scheduler = new DesktopNotificationScheduler(clock, searchPath: dir);
        var inTenMinutes = clock.GetUtcNow().AddMinutes(10);
        // The three values name one moment, 10:10 UTC, which is 05:10 in the zone. ConvertTime
        // leaves the kind Unspecified, so Local has to be stamped on.
        var fireTime = kind switch
        {
            DateTimeKind.Utc => inTenMinutes.UtcDateTime,
            DateTimeKind.Local => DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(inTenMinutes, zone).DateTime, DateTimeKind.Local),
            _ => TimeZoneInfo.ConvertTime(inTenMinutes, zone).DateTime,
        };
        scheduler.Schedule(new LocalNotification("Draw", "soon", fireTime, "channel_id"));

        // 9.9 and then 10.1 minutes bracket the moment. A misread kind would be five hours off,
        // firing too early for the first check or too late for the second.
        clock.Advance(TimeSpan.FromMinutes(9.9));
        Assert.Single(scheduler.Pending);
        clock.Advance(TimeSpan.FromMinutes(0.2));
        Assert.Empty(scheduler.Pending);
    }

    [Fact]
    public void Cancelled_notifications_never_fire()
    {
        using var scheduler = new DesktopNotificationScheduler(clock, searchPath: dir);
        int fired = 0;
        // Interlocked, because the event may be raised on another thread.
        scheduler.Delivered += (_, _) => Interlocked.Increment(ref fired);
        scheduler.Schedule(At(TimeSpan.FromMinutes(1)));
        scheduler.Schedule(At(TimeSpan.FromDays(2)));

        scheduler.CancelAll();
        // Passes both fire times, the one in a minute and the one in two days.
        clock.Advance(TimeSpan.FromDays(3));

        Assert.Empty(scheduler.Pending);
        Assert.Equal(0, fired);
    }

    [Fact, SupportedOSPlatform("linux")]
    public async Task Notify_send_gets_title_and_text_as_separate_arguments_untouched_by_a_shell()
    {
        var argsFile = Path.Combine(dir, "args");
        var script = Path.Combine(dir, "notify-send");
        // Writes a NUL after each argument, so the borders survive the spaces and quotes inside
        // the texts.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\0' \"$@\" > '{argsFile}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var marker = Path.Combine(dir, "marker");
        // If a shell read the title or the text, touch would create the marker file. The leading
        // dash tests that the title is not taken for an option, which the "--" before it prevents.
        string title = $"-Jackpot $(touch {marker}) \"quoted\"";
        string text = $"; touch {marker} & `touch {marker}` 'x'";

        // The relative entry comes first and has no script to offer, so the search has to go on to
        // the directory after it.
        using var scheduler = new DesktopNotificationScheduler(clock, searchPath: "relative/bin" + Path.PathSeparator + dir);
        scheduler.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications"));
        #pragma warning disable CA2025 // the delivery is awaited before the scheduler is disposed
        var delivery = NextDelivery(scheduler);
        #pragma warning restore CA2025
        scheduler.Schedule(At(TimeSpan.FromSeconds(30), title, text));
        clock.Advance(TimeSpan.FromSeconds(30));

        var (_, shown) = await delivery.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(shown);
        // The NUL after the last argument leaves an empty piece at the end, which is removed here.
        var args = File.ReadAllText(argsFile).Split('\0', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["--app-name=Zelq Lottery", "--urgency=normal", "--", title, text], args);
        Assert.False(File.Exists(marker));
    }
}
