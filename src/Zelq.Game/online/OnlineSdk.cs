/*
 * Connects the request descriptors to one session per backend area and builds the reads of events,
 * server time and profile on top. The constructor sets the base addresses first, then the
 * sessions, and the hosted API last. The event and time reads share one pattern: take a semaphore,
 * wait out the delay, make the call, release the semaphore, and only then judge the outcome. The
 * profile read does the same without a semaphore. A failed read calls itself again with a longer
 * delay, so the task a caller awaits stays pending until some attempt ends the chain.
 */
using Microsoft.Extensions.Logging;
using System.Globalization;
using Zelq.Engine;
using Zelq.Game.Economy;
using Zelq.Game.Online.Transport;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Online;

/// <summary>
/// The client of the game backend: one session per area (events, user, payout, wallet), one descriptor
/// per endpoint, the locks that group endpoints, the hosted-service API, and the last known wallet and
/// vault balances. Created once by the online manager.
/// </summary>
public sealed partial class OnlineSdk
{
    private static ILogger Logger => Log.For<OnlineSdk>();

    public const string DefaultCurrencyName = "vouchers";
    private const string UnknownError = "Unknown error.";

    public readonly string eventEnpointBaseUrl;
    public readonly string userEndpointBaseURL;
    public readonly string payoutEndpointBaseURL;
    public readonly string walletEndpointBaseURL;

    public readonly AsyncRequest<EmptyRequest, GetAllEventsResponse> getCurrentEventsAsyncRequest = new("events", ApiMethodType.GET, true);
    public readonly AsyncRequest<GetDateEventRequest, GetAllEventsResponse> getDateEventsAsyncRequest = new("events", ApiMethodType.GET, true);
    public readonly AsyncRequest<GetOneEventRequest, GetOneEventResponse> getOneEventAsyncRequest = new("event", ApiMethodType.GET, false);
    public readonly AsyncRequest<EmptyRequest, TimeResponse> getTimeAsyncRequest = new("/time", ApiMethodType.GET, false);
    public readonly AsyncRequest<EmptyRequest, SaveObject> getProfileAsyncRequest = new("/profile", ApiMethodType.GET, false);
    public readonly AsyncRequest<EmptyRequest, RetrievePayoutProvidersResult> retrievePayoutProvidersRequest = new("/options", ApiMethodType.GET, true);
    public readonly AsyncRequest<EmptyRequest, EmptyResponse> paypalAuthRequest = new("/paypal/auth", ApiMethodType.GET, false);
    /// <summary>
    /// SessionApi sends a call again when the server answers 500 or above, even though the first
    /// send may already have taken effect. The calls that request a payout, transfer the vault or
    /// claim an impression are therefore marked idempotent.
    /// </summary>
    public readonly AsyncRequest<RequestDynamicPayout, EmptyResponse> requestDynamicPayoutRequest = new("/request/dynamic", ApiMethodType.POST, false, idempotent: true);
    public readonly AsyncRequest<EmptyRequest, Balance> retrieveWalletAsyncRequest = new("/wallet/v1/wallet/balance", ApiMethodType.GET, false);
    public readonly AsyncRequest<EmptyRequest, Balance> retrieveVaultAsyncRequest = new("/wallet/v1/vault/balance", ApiMethodType.GET, false);
    public readonly AsyncRequest<VaultTransferRequest, VaultTransferResponse> transferVaultBalanceAsyncRequest = new("/wallet/v1/vault/transfer", ApiMethodType.POST, false, idempotent: true);
    public readonly AsyncRequest<EmptyRequest, AdSession> startAdSessionAsyncRequest = new("/reward/v1/session/start", ApiMethodType.POST, false);
    public readonly AsyncRequest<ImpressionClaimRequest, Balance> postImpressionToVaultAsyncRequest = new("/reward/v1/impression", ApiMethodType.POST, false, idempotent: true);
    public readonly AsyncRequest<EmptyRequest, OfferwallLink> offerwallLinkAsyncRequest = new("/offerwall/v1/link", ApiMethodType.POST, false);
    public readonly AsyncRequest<EmptyRequest, WalletLog> retrieveWalletLogRequest = new("/wallet/v1/wallet/entries", ApiMethodType.GET, true);

    /// <summary>
    /// Null until the matching Initialize method has run. Those methods also use the field as their
    /// "already done" mark, so a second call keeps the existing session and its descriptors.
    /// </summary>
    public SessionApi? eventSession;
    public SessionApi? userSession;
    public SessionApi? payoutSession;
    public SessionApi? walletSession;

    public readonly SemaphoreSlim getCurrentEventsSem = new(1, 1);
    /// <summary>
    /// Shared by the single-event and the date-range reads, so these two wait for each other, while
    /// the current-events read has its own semaphore and can overlap them.
    /// </summary>
    public readonly SemaphoreSlim getOneEventSem = new(1, 1);
    public readonly SemaphoreSlim refreshTimeSemaphore = new(1, 1);
    public readonly SemaphoreSlim payoutSemaphore = new(1, 1);
    public readonly SemaphoreSlim walletSemaphore = new(1, 1);
    public readonly SemaphoreSlim vaultLogSemaphore = new(1, 1);

    public readonly string userId;
    public readonly string advertisingId;

    /// <summary>
    /// Taken once at construction from the running host, or the system clock when there is no host;
    /// a host that appears later does not change it.
    /// </summary>
    private readonly TimeProvider clock;

    public OnlineSdk(string userId, string? gaid)
    {
        this.userId = userId ?? "";
        advertisingId = gaid ?? "";
        clock = GameHost.Current?.Clock ?? TimeProvider.System;
        string baseUrl = BackendUrls.BaseUrl;
        // Ends in a slash because the event descriptors use bare paths, while those of the other
        // areas start with one. SessionApi joins base and path as they are: "/event/v1/" +
        // "events" gives "/event/v1/events", and "/payout/v1" + "/options" gives
        // "/payout/v1/options".
        eventEnpointBaseUrl = baseUrl + "/event/v1/";
        userEndpointBaseURL = baseUrl + "/user/v1";
        payoutEndpointBaseURL = baseUrl + "/payout/v1";
        // Has no area prefix, since this one session serves paths under /wallet/v1, /reward/v1 and
        // /offerwall/v1, which the descriptors spell out in full.
        walletEndpointBaseURL = baseUrl;

        InitializeUserRequests();
        InitializeWalletRequests();
        InitializePayoutRequests();
        InitializeTalvixEvents();
        InitializeHostedApi();
    }

    /// <summary>
    /// Assigned at the end of the constructor, hence the null! start value. The ticket callbacks
    /// read this property on each call, so a replacement takes effect with the next ticket.
    /// </summary>
    public HostedApi hostedApi { get; set; } = null!;

    private SessionApi NewSession(string baseUrl) => new(userId, advertisingId, baseUrl);

    /// <summary>A session whose calls read or move the player's money: each carries the hosted session ticket.</summary>
    private SessionApi NewPlayerSession(string baseUrl)
    {
        var session = NewSession(baseUrl);
        // The lambda looks up hostedApi when a call needs a ticket, not now: the constructor
        // creates these sessions before hostedApi exists, and capturing its value here would
        // capture null. SessionApi passes false for the normal ticket and true after a 401 answer.
        session.sessionTicketSource = renew => hostedApi.SessionTicketAsync(renew);
        return session;
    }

    private void InitializeUserRequests()
    {
        if (userSession is not null) return;
        userSession = NewSession(userEndpointBaseURL);
        getTimeAsyncRequest.internalApi = userSession;
        getProfileAsyncRequest.internalApi = userSession;
    }

    private void InitializeWalletRequests()
    {
        if (walletSession is not null) return;
        walletSession = NewPlayerSession(walletEndpointBaseURL);
        retrieveWalletAsyncRequest.internalApi = walletSession;
        retrieveVaultAsyncRequest.internalApi = walletSession;
        transferVaultBalanceAsyncRequest.internalApi = walletSession;
        startAdSessionAsyncRequest.internalApi = walletSession;
        postImpressionToVaultAsyncRequest.internalApi = walletSession;
        retrieveWalletLogRequest.internalApi = walletSession;
        offerwallLinkAsyncRequest.internalApi = walletSession;
    }

    private void InitializePayoutRequests()
    {
        if (payoutSession is not null) return;
        payoutSession = NewPlayerSession(payoutEndpointBaseURL);
        retrievePayoutProvidersRequest.internalApi = payoutSession;
        paypalAuthRequest.internalApi = payoutSession;
        requestDynamicPayoutRequest.internalApi = payoutSession;
    }

    private void InitializeTalvixEvents()
    {
        if (eventSession is not null) return;
        eventSession = NewSession(eventEnpointBaseUrl);
        getCurrentEventsAsyncRequest.internalApi = eventSession;
        getDateEventsAsyncRequest.internalApi = eventSession;
        getOneEventAsyncRequest.internalApi = eventSession;
    }

    private void InitializeHostedApi() => hostedApi = new HostedApi(userId);

    /// <summary>
    /// Uses the captured clock rather than real time, so a host that supplies its own clock also
    /// drives the retry delays.
    /// </summary>
    private Task Wait(int seconds) => Task.Delay(TimeSpan.FromSeconds(seconds), clock);

    // ---------------------------------------------------------------- events

    public Task<StatusResponse> GetCurrentEventsAsync(Action<GetAllEventsResponse>? onCallSucceeded, int delaySeconds = 0) =>
        ReadAsync(getCurrentEventsAsyncRequest, getCurrentEventsSem, null, onCallSucceeded, delaySeconds,
            next => GetCurrentEventsAsync(onCallSucceeded, next));

    /// <summary>
    /// The restart lambda repeats the call with the same dates and callback and changes only the
    /// delay, so the callback survives any number of failed attempts.
    /// </summary>
    public Task<StatusResponse> GetDateEventsAsync(DateTime startDate, DateTime endDate, Action<GetAllEventsResponse>? onCallSucceeded,
        int delaySeconds = 0) =>
        ReadAsync(getDateEventsAsyncRequest, getOneEventSem, new GetDateEventRequest(startDate, endDate), onCallSucceeded, delaySeconds,
            next => GetDateEventsAsync(startDate, endDate, onCallSucceeded, next));

    public Task<StatusResponse> GetOneEventAsync(string id, Action<GetOneEventResponse>? onCallSucceeded, int delaySeconds = 0) =>
        ReadAsync(getOneEventAsyncRequest, getOneEventSem, new GetOneEventRequest(id), onCallSucceeded, delaySeconds,
            next => GetOneEventAsync(id, onCallSucceeded, next));

    /// <summary>
    /// One event read under its group lock. A call that fails with an exception starts again after
    /// 2d + 1 seconds, without limit; an error answer returns the status carried in the error's extra text.
    /// </summary>
    private async Task<StatusResponse> ReadAsync<TRequest, TResult>(AsyncRequest<TRequest, TResult> descriptor, SemaphoreSlim groupLock,
        TRequest? request, Action<TResult>? onCallSucceeded, int delaySeconds, Func<int, Task<StatusResponse>> restart)
        where TRequest : OnlineRequestCommon, new()
        where TResult : OnlineResultCommon
    {
        var status = new StatusResponse();
        AsyncResponse<TResult>? response = null;
        Exception? failure = null;
        // Taken before the delay, so a read that is backing off also holds up the other reads of
        // its group instead of letting them reach the backend in between.
        await groupLock.WaitAsync();
        try
        {
            if (delaySeconds > 0) await Wait(delaySeconds);
            response = await descriptor.MakeApiCall(request);
        }
        catch (Exception e)
        {
            // Only remembered here. Restarting inside the try would wait for a semaphore this call
            // still holds; it has a single slot and is not re-entrant, so the read would block
            // forever.
            failure = e;
        }
        finally
        {
            groupLock.Release();
        }
        if (failure is not null)
        {
            Logger.LogWarning("[Online] Reading {Result} failed ({Reason}); trying again in {Seconds} s", typeof(TResult).Name, failure.Message, delaySeconds * 2 + 1);
            // Starting from 0, the delays run 1, 3, 7, 15 and so on. The outer task awaits the
            // restarted one and hands back its status, so the caller sees just the final outcome.
            return await restart(delaySeconds * 2 + 1);
        }

        if (response is null) return new StatusResponse(-1, UnknownError);
        // An error answer ends the read with a status; only an exception leads to a restart.
        if (response.error is { } error) status = StatusFromError(error);
        // Runs after the semaphore is released, so the callback may start another read of the same
        // group. An exception it throws reaches the caller and does not trigger a new attempt.
        if (response.payload is { } payload) onCallSucceeded?.Invoke(payload);
        return status;
    }

    /// <summary>The status an error answer carries in its extra text; −1 when there is none.</summary>
    internal static StatusResponse StatusFromError(EndpointError error)
    {
        // Yields null when the extra text does not decode as a status, which then becomes code −1
        // with the general message.
        var carried = OnlineJson.TryDeserializeObject<StatusResponse>(error.extra);
        // An error answer never stands for success, even when its extra text reads like it.
        return carried is null || carried.code == (int)OnlineStatusCode.Success ? new StatusResponse(-1, UnknownError) : carried;
    }

    // ---------------------------------------------------------------- time and profile

    public Task<DateTime?> GetServerTime() => RefreshServerTimeWithDelay(0);

    /// <summary>The server's time; asks again after 1, 3, 7, 15 … seconds until an answer parses.</summary>
    public async Task<DateTime?> RefreshServerTimeWithDelay(int delaySeconds)
    {
        AsyncResponse<TimeResponse>? response = null;
        await refreshTimeSemaphore.WaitAsync();
        try
        {
            if (delaySeconds > 0) await Wait(delaySeconds);
            response = await getTimeAsyncRequest.MakeApiCall();
        }
        catch (Exception e)
        {
            Logger.LogWarning("[Online] Reading the server time failed: {Reason}", e.Message);
        }
        finally
        {
            // Must come before the recursive call below, which takes the same single-slot
            // semaphore again.
            refreshTimeSemaphore.Release();
        }
        // An exception, an error answer, a missing time and a text that does not parse all fail
        // this one test and lead to the next attempt. The result type is nullable, but the only
        // way out is a parsed time.
        if (response?.payload?.time is { } text && TryParseServerTime(text, out var time))
            return time;
        return await RefreshServerTimeWithDelay(delaySeconds * 2 + 1);
    }

    /// <summary>Any common date-time form; a zone designator or offset is converted to UTC, a text without one is kept.</summary>
    public static bool TryParseServerTime(string text, out DateTime time)
    {
        // RoundtripKind keeps the zone information in Kind: a trailing Z gives Utc, an explicit
        // offset gives Local, and a text without either gives Unspecified.
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out time))
            return false;
        // Only a text with an offset arrives here as Local, already shifted to the machine's zone.
        // For example, 12:00 with +02:00 becomes 10:00 UTC whatever that zone is. Unspecified
        // times must not be converted, because ToUniversalTime would treat them as local.
        if (time.Kind == DateTimeKind.Local) time = time.ToUniversalTime();
        return true;
    }

    /// <summary>The backend profile; asks again after 1, 3, 7 … seconds until the backend answers without error.</summary>
    public async Task<SaveObject?> DownloadUserSave(int delaySeconds)
    {
        // No semaphore guards this read, so two callers can download at the same time, each with
        // its own chain of delays. Passing 0 starts at once.
        if (delaySeconds > 0) await Wait(delaySeconds);
        AsyncResponse<SaveObject>? response = null;
        try
        {
            response = await getProfileAsyncRequest.MakeApiCall();
        }
        catch (Exception e)
        {
            Logger.LogWarning("[Online] Downloading the profile failed: {Reason}", e.Message);
        }
        // Unlike the event reads, an error answer is retried here just like an exception.
        if (response is null || response.error is not null)
            return await DownloadUserSave(delaySeconds * 2 + 1);
        // Can still be null when the backend answered without an error but also without a payload;
        // that ends the retries, so callers must handle it.
        return response.payload;
    }
}
