using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Economy;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;
using Zelq.Game.Sound;
using Zelq.Game.Ui;

namespace Zelq.Game.Care;

/// <summary>
/// Keeps the player's daily ticket limit in step with the server, counts the time played (today and
/// continuously) and raises the play-time reminder when it is due.
/// </summary>
public sealed class CareManager : PersistentSingleton<CareManager>
{
    public static readonly int[] ReminderChoices = [0, 30, 60, 120];
    public static readonly int[] LimitChoices = [1, 2, 3, 5, 10, 20, 50];
    public static readonly int[] TextSizeChoices = [100, 125, 150];
    /// <summary>Away from the game this long, the next play counts as a fresh start.</summary>
    public static readonly TimeSpan BreakGap = TimeSpan.FromMinutes(15);
    private const double SaveEverySeconds = 60;

    private readonly CareSave unsaved = new();
    private DateTimeOffset? lastTick;
    private DateTimeOffset? pausedAt;
    private double unsavedSeconds;

    /// <summary>Raised when the limit, a setting or the break changes.</summary>
    public event Action? Changed;

    public CareSave Save => SaveManager.instance?.saveObject?.ps is { } profile ? profile.care ??= new CareSave() : unsaved;

    /// <summary>Seconds played since the last start, break or "Keep playing".</summary>
    public double ContinuousSeconds { get; private set; }

    public bool ReminderShown { get; private set; }

    public bool OnBreak { get; private set; }

    public SpendLimitInfo? Limit => Save.spendLimit;

    private DateTime UtcNow => host.Clock.GetUtcNow().UtcDateTime;

    /// <summary>Tickets the player may still buy today; null without a limit.</summary>
    public int? LeftToday => Limit?.LeftAt(UtcNow);

    private static OnlineSdk.HostedApi? Hosted =>
        OnlineManager.instance?.onlineSdk?.hostedApi is { Service.IsLoggedIn: true } api ? api : null;

    protected override void Start() => StartRoutine(LoadLimitWhenOnline());

    private IEnumerator LoadLimitWhenOnline()
    {
        yield return new WaitUntil(() => Hosted != null);
        RefreshLimit();
    }

    /// <summary>Asks the server for the limit and today's count.</summary>
    public void RefreshLimit()
    {
        if (Hosted is { } api) _ = Apply(api.GetSpendLimitAsync());
    }

    /// <summary>Asks for a new daily limit (null: none); false when the server could not be reached.</summary>
    public async Task<bool> SetLimitAsync(int? dailyLimit) =>
        Hosted is { } api && await Apply(api.SetSpendLimitAsync(dailyLimit));

    private async Task<bool> Apply(Task<SpendLimitInfo?> call)
    {
        var info = await call;
        if (info is null) return false;
        Save.spendLimit = info;
        SaveManager.instance?.RequestSave();
        Changed?.Invoke();
        return true;
    }

    public int ReminderMinutes
    {
        get => Save.reminderMinutes;
        set
        {
            Save.reminderMinutes = Math.Max(0, value);
            SaveManager.instance?.RequestSave();
            Changed?.Invoke();
        }
    }

    public bool ColourSafe
    {
        get => Save.colourSafe;
        set
        {
            Save.colourSafe = value;
            SaveManager.instance?.RequestSave();
            Changed?.Invoke();
        }
    }

    public int TextSizePercent
    {
        get => Save.textSizePercent;
        set
        {
            Save.textSizePercent = TextSizeChoices.Contains(value) ? value : 100;
            SaveManager.instance?.RequestSave();
            ApplyTextSize();
            Changed?.Invoke();
        }
    }

    // The save loads after this manager starts, and a damaged value counts as the designed size.
    private void ApplyTextSize()
    {
        var percent = TextSizeChoices.Contains(Save.textSizePercent) ? Save.textSizePercent : 100;
        host.TextScale = percent / 100f;
    }

    // ---------------------------------------------------------------- play time

    /// <summary>Seconds played on the current local day.</summary>
    public double PlayedTodaySeconds => Save.playedDay == LocalDay(host.Clock.GetUtcNow()) ? Save.playedSecondsToday : 0;

    private string LocalDay(DateTimeOffset now) =>
        TimeZoneInfo.ConvertTime(now, host.Clock.LocalTimeZone).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        ApplyTextSize();
        var now = host.Clock.GetUtcNow();
        if (lastTick is { } last && !host.IsPaused && !OnBreak)
        {
            var seconds = (now - last).TotalSeconds;
            // A gap this long means the machine slept: the player was not playing.
            if (seconds >= BreakGap.TotalSeconds) ContinuousSeconds = 0;
            else if (seconds > 0) Played(seconds, now);
        }
        lastTick = now;
        if (!ReminderShown && !OnBreak && ReminderMinutes > 0 && ContinuousSeconds >= ReminderMinutes * 60.0)
            ShowReminder();
    }

    private void Played(double seconds, DateTimeOffset now)
    {
        var save = Save;
        var day = LocalDay(now);
        if (save.playedDay != day)
        {
            save.playedDay = day;
            save.playedSecondsToday = 0;
        }
        save.playedSecondsToday += seconds;
        ContinuousSeconds += seconds;
        unsavedSeconds += seconds;
        if (unsavedSeconds >= SaveEverySeconds)
        {
            unsavedSeconds = 0;
            SaveManager.instance?.RequestSave();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        var now = host.Clock.GetUtcNow();
        if (paused)
        {
            pausedAt = now;
            return;
        }
        if (pausedAt is { } since && now - since >= BreakGap) ContinuousSeconds = 0;
        pausedAt = null;
    }

    private void ShowReminder()
    {
        if (PopupFactory.instance is not { } popups) return;
        ReminderShown = true;
        popups.ShowPlayReminder(this);
    }

    /// <summary>The player chose to go on: the next reminder comes after another full stretch.</summary>
    public void KeepPlaying()
    {
        ContinuousSeconds = 0;
        ReminderShown = false;
    }

    /// <summary>The player takes a break: the game falls silent and stops counting play.</summary>
    public void TakeBreak()
    {
        OnBreak = true;
        SoundManager.instance?.HoldSounds(true);
        Changed?.Invoke();
    }

    public void EndBreak()
    {
        if (!OnBreak) return;
        OnBreak = false;
        SoundManager.instance?.HoldSounds(false);
        KeepPlaying();
        Changed?.Invoke();
    }

    /// <summary>A span of play as the player reads it: "1 h 05 min" or "25 min".</summary>
    public static string FormatDuration(double seconds)
    {
        var minutes = (int)(seconds / 60);
        return minutes >= 60
            ? UiText.Format("string_care_hours_minutes", minutes / 60, (minutes % 60).ToString("00", CultureInfo.InvariantCulture))
            : UiText.Format("string_care_minutes", minutes);
    }
}
