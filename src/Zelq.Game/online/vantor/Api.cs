using Microsoft.Extensions.Logging;
using System.Net;
using System.Text;
using System.Text.Json;
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Online.Transport;

namespace Zelq.Game.Online.Vantor;

/// <summary>
/// The client of the in-house analytics endpoint. Events are stamped and queued as JSON texts, and sent
/// in batches at most every few seconds; a batch that is not accepted goes back to the end of the queue
/// for a later flush. Every unsent event is also kept in a backup file in the data folder, so neither a
/// pause nor a crash loses it; the file is read back when the client starts.
/// </summary>
public sealed class Api
{
    private static ILogger Logger => Log.For<Api>();

    public const string libVersion = "1.0.0";
    public const string fileName = "fsoc";
    public const int maxEvents = 400;
    public const int requestTimeoutSeconds = 15;
    public const int minUploadDelaySeconds = 5;

    /// <summary>The largest request body the endpoint takes; a batch is cut short before it.</summary>
    public const int maxBatchBytes = 1024 * 1024;

    public static readonly TimeSpan sessionGraceTime = TimeSpan.FromMinutes(5);

    private const string BodyStart = "{\"events\":[";
    private const string BodyEnd = "]}";

    /// <summary>The application key in the endpoint's path.</summary>
    public readonly string appId;

    /// <summary>The endpoint gateway's id, for an address template that has a "{0}" in it.</summary>
    public readonly string urlId;

    // The Authorization value: a secret, sent and never written anywhere.
    private readonly string apiKey;

    private readonly TimeProvider clock;
    private readonly AppInfo app;
    private readonly BackendTransport transport;
    private readonly string backupPath;

    private readonly object eventCacheLock = new();
    private readonly List<string> eventCache = new();
    // Events a pause moved into the backup; they rejoin the queue, ahead of newer ones, on the resume.
    private readonly List<string> parkedEvents = new();
    // Events of the running flush that have not been accepted yet.
    private readonly List<string> sendingEvents = new();
    private readonly SemaphoreSlim flushingEventsSemaphore = new(1, 1);

    private long nextUpload = long.MinValue;
    private bool backupLoaded;
    private bool backupChanged;
    private bool backupFailing;
    private Task backupWrite = Task.CompletedTask;

    private static readonly TimeSpan BackupWriteTimeout = TimeSpan.FromSeconds(5);

    private readonly INetworkReachability reachability;

    public Api(GameHost host)
    {
        clock = host.Clock;
        reachability = host.Reachability;
        app = host.App;
        transport = BackendTransport.ForHost(clock);
        backupPath = host.Paths.PersistentDataPath + "/" + fileName + LocalFilePathAssistant.FileExtension;
        var settings = GameSettings.Current;
        appId = settings["Keys:AnalyticsAppId"];
        apiKey = settings["Keys:AnalyticsApiKey"];
        urlId = settings["Keys:AnalyticsUrlId"];
    }

    /// <summary>False until the first resume notice (the one the application gets when it starts).</summary>
    public bool isInitialized { get; private set; }

    public string? userId { get; private set; }
    public string? sessionId { get; private set; }

    /// <summary>The device's UTC time of the last pause.</summary>
    public DateTime pauseTime { get; private set; } = DateTime.MinValue;

    /// <summary>The endpoint address: the configured one, with a template's "{0}" and "{1}" filled.</summary>
    public string serverUrl => BackendUrls.AnalyticsUrl.Replace("{0}", urlId).Replace("{1}", appId);

    /// <summary>The full path of the backup file.</summary>
    public string BackupPath => backupPath;

    /// <summary>The queued event texts, oldest first (not those a flush is sending or a pause moved aside).</summary>
    public IReadOnlyList<string> CachedEvents
    {
        get
        {
            lock (eventCacheLock) return eventCache.ToArray();
        }
    }

    public void SetUserId(string? id) => userId = id;

    /// <summary>Queues one event; before the first resume notice it is dropped.</summary>
    public void AddEvent<T>(string name, EventType type, T eventDataObject) where T : EventObject
    {
        if (!isInitialized)
        {
            Logger.LogError("Event triggered too soon");
            return;
        }
        lock (eventCacheLock)
        {
            eventDataObject.user_id = userId;
            eventDataObject.session_id = sessionId;
            var container = new EventContainer
            {
                app_version = app.Version,
                event_id = Guid.NewGuid().ToString("D"),
                event_name = name,
                event_timestamp = TimerUtility.CurrentTs,
                event_type = type.ToString(),
                event_data = eventDataObject,
            };
            eventCache.Add(container.ToJson());
            backupChanged = true;
        }
    }

    /// <summary>Once a frame: brings the backup up to date and starts a flush when one is due.</summary>
    public void Tick()
    {
        if (!isInitialized) return;
        SaveBackup();
        if (clock.GetTimestamp() < nextUpload) return;
        // While the backend cannot be reached (or, embedded, is still starting) the events wait here.
        if (reachability.Current == NetworkReachability.NotReachable) return;
        if (!flushingEventsSemaphore.Wait(0)) return;
        _ = FlushAsync();
    }

    /// <summary>Pause (true) and resume (false) notices of the application.</summary>
    public void SetPaused(bool paused)
    {
        if (!paused) isInitialized = true;
        var now = clock.GetUtcNow().UtcDateTime;
        if (paused) pauseTime = now;
        else if (sessionId is null || now - pauseTime > sessionGraceTime) sessionId = Guid.NewGuid().ToString("D");

        lock (eventCacheLock)
        {
            if (paused)
            {
                parkedEvents.AddRange(eventCache);
                eventCache.Clear();
            }
            else
            {
                if (!backupLoaded)
                {
                    parkedEvents.InsertRange(0, LoadBackup());
                    backupLoaded = true;
                }
                // Whatever was queued while paused is newer than what the pause moved aside.
                eventCache.InsertRange(0, parkedEvents);
                parkedEvents.Clear();
            }
        }
        // The application may not come back from a pause.
        SaveBackup(wait: paused);
    }

    /// <summary>
    /// Hands the unsent events to the backup file when they changed since the last time. The file is
    /// written off the main thread, in the order the changes were handed over; with
    /// <paramref name="wait"/> (a pause, the end of the application) this returns once it is written.
    /// </summary>
    public void SaveBackup(bool wait = false)
    {
        Task written;
        lock (eventCacheLock)
        {
            // Until the last run's file has been read, writing would overwrite it.
            if (!backupLoaded) return;
            if (backupChanged)
            {
                backupChanged = false;
                var unsent = new List<string?>(parkedEvents.Count + sendingEvents.Count + eventCache.Count);
                unsent.AddRange(parkedEvents);
                unsent.AddRange(sendingEvents);
                unsent.AddRange(eventCache);
                var bytes = unsent.Count == 0 ? null : JsonSerializer.SerializeToUtf8Bytes(new EventFileBackup { e = unsent }, EventBackupJson.Default.EventFileBackup);
                backupWrite = backupWrite.ContinueWith(_ => WriteBackup(bytes), TaskScheduler.Default);
            }
            written = backupWrite;
        }
        if (wait && !written.Wait(BackupWriteTimeout))
            Logger.LogWarning("[Online] The analytics backup was not written in time");
    }

    /// <summary>Completes once every backup handed over so far is on the disk (or has failed).</summary>
    public Task WhenBackupWritten
    {
        get
        {
            lock (eventCacheLock) return backupWrite;
        }
    }

    // Runs on a pool thread; null bytes: nothing is left unsent.
    private void WriteBackup(byte[]? bytes)
    {
        try
        {
            if (bytes is null) SaveFileWriter.Delete(backupPath);
            else SaveFileWriter.Default.Write(backupPath, SaveFileWriter.Reserve(backupPath), bytes);
            lock (eventCacheLock) backupFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (eventCacheLock)
            {
                // Tried again with the next frame; said once until it works again.
                backupChanged = true;
                if (!backupFailing) Logger.LogWarning("[Online] The analytics backup could not be written: {Reason}", e.Message);
                backupFailing = true;
            }
        }
    }

    // ---------------------------------------------------------------- flushing

    private async Task FlushAsync()
    {
        try
        {
            List<List<string>> batches;
            lock (eventCacheLock)
            {
                batches = SplitIntoBatches(eventCache);
                foreach (var batch in batches) sendingEvents.AddRange(batch);
                if (sendingEvents.Count != eventCache.Count) backupChanged = true; // an event too large was dropped
                eventCache.Clear();
            }
            foreach (var batch in batches)
            {
                var error = await SendEventsAsync(batch);
                lock (eventCacheLock)
                {
                    sendingEvents.RemoveRange(0, batch.Count);
                    if (error is not null) eventCache.AddRange(batch);
                    backupChanged = true;
                }
            }
        }
        catch (Exception e)
        {
            Logger.LogError(e, "[Online] Sending analytics events failed");
        }
        finally
        {
            lock (eventCacheLock)
            {
                // Only an unexpected failure leaves events here; they are kept, not lost.
                if (sendingEvents.Count > 0)
                {
                    eventCache.AddRange(sendingEvents);
                    sendingEvents.Clear();
                }
            }
            nextUpload = clock.GetTimestamp() + (long)(minUploadDelaySeconds * (double)clock.TimestampFrequency);
            flushingEventsSemaphore.Release();
        }
    }

    /// <summary>
    /// Consecutive batches of at most <see cref="maxEvents"/> events whose request body stays within
    /// <see cref="maxBatchBytes"/>. An event that cannot fit a request on its own is dropped: the
    /// endpoint would refuse it for ever.
    /// </summary>
    private static List<List<string>> SplitIntoBatches(List<string> events)
    {
        const int envelope = 13; // BodyStart + BodyEnd
        var batches = new List<List<string>>();
        List<string>? current = null;
        long bytes = 0;
        foreach (var text in events)
        {
            int size = Encoding.UTF8.GetByteCount(text);
            if (envelope + size > maxBatchBytes)
            {
                Logger.LogError("[Online] An analytics event of {Size} bytes is larger than a request may be; it is dropped", size);
                continue;
            }
            if (current is null || current.Count == maxEvents || bytes + 1 + size > maxBatchBytes)
            {
                current = new List<string>();
                batches.Add(current);
                bytes = envelope;
            }
            if (current.Count > 0) bytes++; // the comma
            bytes += size;
            current.Add(text);
        }
        return batches;
    }

    /// <summary>Sends one batch; null when the endpoint accepted it.</summary>
    private async Task<EndpointError?> SendEventsAsync(List<string> batch)
    {
        if (batch.Count == 0) return null;
        string url;
        try
        {
            url = serverUrl;
        }
        catch (InvalidOperationException e)
        {
            Logger.LogError("[Online] {Reason}", e.Message);
            return new EndpointError();
        }

        var body = Encoding.UTF8.GetBytes(BodyStart + string.Join(",", batch) + BodyEnd);
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        request.Headers.TryAddWithoutValidation("Accept", "application/json");
        request.Headers.TryAddWithoutValidation("Version", app.Version);
        request.Headers.TryAddWithoutValidation("Authorization", apiKey);
        Logger.LogDebug("[Online] Setting app id: {AppId}", app.Identifier);

        var answer = await transport.SendAsync(request, TimeSpan.FromSeconds(requestTimeoutSeconds));
        if (answer.Status == (int)HttpStatusCode.OK)
        {
            // The answer's content is not used; one that does not decode changes nothing.
            OnlineJson.TryDeserializeObject<PostEventsResult>(answer.Body);
            return null;
        }
        if (answer.Failure == TransportFailure.TimedOut)
            Logger.LogWarning("[Online] Sending analytics events timed out after {Seconds} s", requestTimeoutSeconds);
        else if (answer.Failure == TransportFailure.Unreachable)
            Logger.LogWarning("[Online] Sending analytics events failed: {Reason}", answer.FailureMessage);
        var status = answer.Status;
        Logger.LogError("Api call [{Result}]: {Status}", typeof(PostEventsResult).FullName, status);
        return new EndpointError();
    }

    // ---------------------------------------------------------------- backup file

    /// <summary>The unsent events a previous run left; a damaged file is removed and gives none.</summary>
    private List<string> LoadBackup()
    {
        var text = LocalFilePathAssistant.LoadFileInternal(backupPath, null);
        if (text is null) return new List<string>();
        List<string?>? saved;
        try
        {
            saved = JsonSerializer.Deserialize(text, EventBackupJson.Default.EventFileBackup)?.e;
        }
        catch (JsonException e)
        {
            Logger.LogWarning("[Online] The analytics backup cannot be read ({Reason}); it is removed", e.Message);
            SaveFileWriter.Delete(backupPath);
            return new List<string>();
        }
        // A damaged entry would make the endpoint refuse its whole batch for ever.
        var events = (saved ?? new List<string?>()).Where(IsJsonObject).Select(e => e!).ToList();
        if (events.Count != saved?.Count) backupChanged = true;
        return events;
    }

    private static bool IsJsonObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The backup file's content: the unsent event texts, oldest first.</summary>
    public sealed class EventFileBackup
    {
        public List<string?>? e;
    }
}
