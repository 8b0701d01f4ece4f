using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Zelq.Game.Platform.Notifications;

/// <summary>
/// Local notifications on a desktop: each one waits on a timer of the given clock and is shown with
/// <c>notify-send</c> when that program is on the search path, otherwise it is written to the log.
/// Notifications live as long as the process does.
/// </summary>
public sealed class DesktopNotificationScheduler : INotificationScheduler, IDisposable
{
    public const string AppName = "Zelq Lottery";
    private const string NotifyProgram = "notify-send";

    private readonly TimeProvider clock;
    private readonly ILogger logger;
    private readonly string? searchPath;
    private readonly object gate = new();
    private readonly Dictionary<int, (LocalNotification Notification, ITimer Timer)> pending = new();
    private readonly Dictionary<string, NotificationChannel> channels = new();
    private int nextId = 1;
    private bool disposed;

    /// <param name="searchPath">Folders to look for notify-send in, as in PATH; the process's PATH by default.</param>
    public DesktopNotificationScheduler(TimeProvider clock, ILogger? logger = null, string? searchPath = null)
    {
        this.clock = clock;
        this.logger = logger ?? NullLogger.Instance;
        this.searchPath = searchPath;
    }

    /// <summary>Raised after a notification fired: true when notify-send showed it, false when it was only logged.</summary>
    public event Action<LocalNotification, bool>? Delivered;

    public IReadOnlyList<LocalNotification> Pending
    {
        get
        {
            lock (gate) return pending.OrderBy(p => p.Key).Select(p => p.Value.Notification).ToList();
        }
    }

    public IReadOnlyCollection<NotificationChannel> Channels
    {
        get
        {
            lock (gate) return channels.Values.ToList();
        }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (gate) channels[channel.Id] = channel;
    }

    public int Schedule(LocalNotification notification)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            int id = nextId++;
            var due = FireInstant(notification.FireTime) - clock.GetUtcNow();
            if (due < TimeSpan.Zero) due = TimeSpan.Zero;
            // Registered before the timer exists, so a timer that fires at once finds its entry.
            pending[id] = (notification, null!);
            var timer = clock.CreateTimer(_ => Fire(id), null, due, Timeout.InfiniteTimeSpan);
            if (pending.ContainsKey(id)) pending[id] = (notification, timer);
            else timer.Dispose();
            return id;
        }
    }

    /// <summary>The moment a fire time means: UTC as it is, anything else as the clock's local time.</summary>
    private DateTimeOffset FireInstant(DateTime fireTime)
    {
        if (fireTime.Kind == DateTimeKind.Utc) return new DateTimeOffset(fireTime);
        var wallClock = DateTime.SpecifyKind(fireTime, DateTimeKind.Unspecified);
        return new DateTimeOffset(wallClock, clock.LocalTimeZone.GetUtcOffset(wallClock));
    }

    public void CancelAll()
    {
        lock (gate)
        {
            foreach (var (_, timer) in pending.Values) timer?.Dispose();
            pending.Clear();
        }
    }

    private void Fire(int id)
    {
        LocalNotification notification;
        NotificationChannel? channel;
        lock (gate)
        {
            if (!pending.Remove(id, out var entry)) return;
            entry.Timer?.Dispose();
            notification = entry.Notification;
            channels.TryGetValue(notification.ChannelId, out channel);
        }
        _ = ShowAsync(notification, channel);
    }

    private async Task ShowAsync(LocalNotification notification, NotificationChannel? channel)
    {
        bool shown = false;
        var program = FindProgram(NotifyProgram);
        if (program == null)
        {
            logger.LogInformation("Notification: {Title} - {Text}", notification.Title, notification.Text);
        }
        else
        {
            shown = await RunNotifySendAsync(program, notification, channel);
            if (!shown)
                logger.LogInformation("Notification: {Title} - {Text}", notification.Title, notification.Text);
        }
        Delivered?.Invoke(notification, shown);
    }

    private async Task<bool> RunNotifySendAsync(string program, LocalNotification notification, NotificationChannel? channel)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // An argument list, never a command line: titles and texts reach the program as they are.
        start.ArgumentList.Add("--app-name=" + AppName);
        start.ArgumentList.Add("--urgency=" + Urgency(channel?.Importance ?? 3));
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(notification.Title);
        start.ArgumentList.Add(notification.Text);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return false;
            var stderr = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await process.WaitForExitAsync(timeout.Token);
            if (process.ExitCode == 0) return true;
            logger.LogWarning("notify-send failed with exit code {Code}: {Error}", process.ExitCode, (await stderr).Trim());
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or OperationCanceledException or IOException)
        {
            logger.LogWarning("notify-send could not be run: {Error}", e.Message);
            return false;
        }
    }

    private static string Urgency(int importance) => importance switch
    {
        <= 2 => "low",
        >= 4 => "critical",
        _ => "normal",
    };

    private string? FindProgram(string name)
    {
        var path = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative entries would depend on the working directory; only absolute ones count.
            if (!Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            if (OperatingSystem.IsWindows()) return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(file) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        CancelAll();
    }
}
