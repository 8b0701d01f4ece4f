/*
 * Runs the client's start-up sequence and then turns asynchronous backend calls into routines that
 * report plain values. Start launches Initialize, which waits for the network and the tracking
 * ids, creates the OnlineSdk, reads the server time, then loads the profile and the wallet side by
 * side. What succeeded is kept as bits in currentState, while isInitialized only says that the
 * sequence has ended. A wrapped operation starts its task through Call, waits for it with
 * WaitForTask and reads it with Outcome or OutcomeOr, which log a failure and give a default.
 * Balances live in the OnlineSdk, so a finished call has already updated them when its callback
 * runs.
 */
using Microsoft.Extensions.Logging;
using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online.Wire;
using Zelq.Game.Payouts;

namespace Zelq.Game.Online;

/// <summary>
/// Brings the backend client up (server time, profile, hosted login, wallet, push messages) and offers
/// each backend operation to the game as a routine with a callback. Failures reach the callback as
/// false, null or −1; nothing here throws to its caller.
/// </summary>
public sealed class OnlineManager : PersistentSingleton<OnlineManager>
{
    private static ILogger Logger => Log.For<OnlineManager>();

    public enum RequestPayoutResult
    {
        OnlineNotInitialized = 0,
        PaypalLoginFailed = 1,
        RequestPayoutFailed = 2,
        PayoutSuccessfull = 3,
    }

    public const string PaypalProviderMarker = "paypal";
    /// <summary>
    /// Compared with text that was lowered first, so it must stay lower case to match at all.
    /// </summary>
    public const string PaypalDynamicMarker = "paypaldynamic";
    /// <summary>
    /// Compared by ordinal, case included, with the entry types of the wallet log, so its capital D
    /// matters, unlike in the marker above.
    /// </summary>
    public const string PayoutEntryMarker = "paypalDynamic";

    public readonly PushMessagingManager pushMessagingManager = new();

    /// <summary>
    /// Set once both loading routines have ended, whether or not they succeeded; ask HasState for
    /// what really loaded.
    /// </summary>
    public bool isInitialized { get; private set; }

    /// <summary>
    /// Null until Initialize has the tracking ids; the operations guarded by isInitialized may use
    /// it with the null-forgiving operator because it is assigned before that flag.
    /// </summary>
    public OnlineSdk? onlineSdk { get; private set; }

    /// <summary>Bits of <see cref="OnlineState"/>; starts at 0.</summary>
    public int currentState { get; private set; }

    private bool started;

    public OnlineSdk? OnlineSdkRawObject => onlineSdk;

    /// <summary>
    /// −1 stands both for a client not created yet and for a balance not read yet, so it must not
    /// be taken for an empty wallet, which is 0.
    /// </summary>
    public int WalletAmount => onlineSdk?.WalletAmount ?? -1;
    public int VaultAmount => onlineSdk?.VaultAmount ?? -1;

    public void SetState(OnlineState i_state) => currentState |= (int)i_state;
    /// <summary>
    /// Clears only the given bits: with state 0b101, removing 0b100 leaves 0b001, and removing a
    /// bit that is not set changes nothing.
    /// </summary>
    public void RemoveState(OnlineState i_state) => currentState &= ~(int)i_state;
    /// <summary>
    /// True when at least one of the given bits is set, so a combined value does not test for all
    /// of them together.
    /// </summary>
    public bool HasState(OnlineState i_state) => (currentState & (int)i_state) != 0;
    public bool IsCurrentTimeValid() => HasState(OnlineState.ValidServerTime);

    /// <summary>
    /// Looks only at the kind of connection the device reports; the backend itself may still fail
    /// to answer.
    /// </summary>
    public bool HasInternet() => host.Reachability.Current is NetworkReachability.ReachableViaCarrierDataNetwork
        or NetworkReachability.ReachableViaLocalAreaNetwork;

    protected override void Start()
    {
        // A second Start must not run Initialize again, which would replace the client and lose
        // its balances and login session.
        if (started) return;
        started = true;
        StartRoutine(Initialize());
    }

    // ---------------------------------------------------------------- start-up

    private IEnumerator Initialize()
    {
        // Makes number and date text independent of the device's language, so 1.5 is written "1.5"
        // and not "1,5". The two defaults cover threads without a culture of their own, the two
        // lines after them the current one.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        yield return new WaitUntil(HasInternet);
        pushMessagingManager.InitializePushMessaging();
        // The client takes both ids in its constructor, so it cannot be made before the tracking
        // side exists, has a user id and has finished asking for the advertising id.
        yield return new WaitUntil(() => TrackingManager.instance is { } t && !string.IsNullOrEmpty(t.userId) && t.advertisingIdRetrieved);
        // The connection may have dropped during the wait for the ids, so it is checked again
        // before the first backend call.
        yield return new WaitUntil(HasInternet);

        var tracking = TrackingManager.instance!;
        onlineSdk = new OnlineSdk(tracking.userId, tracking.advertisingId);
        // Set as soon as the client object exists; the hosted login only happens later, in
        // LoadProfile.
        SetState(OnlineState.LoggedIn);

        yield return RefreshServerTimeRoutine();

        // Both routines are started before either is waited for, so they overlap; the two yields
        // below then join them.
        var profile = StartRoutine(LoadProfile());
        var payout = StartRoutine(LoadPayoutSystem());
        yield return profile;
        yield return payout;
        isInitialized = true;
        Logger.LogInformation("[Online] Initialized");
    }

    private IEnumerator RefreshServerTimeRoutine()
    {
        var task = Call(() => onlineSdk!.GetServerTime());
        yield return new WaitForTask(task);
        // Without a time the bit stays unset, and IsCurrentTimeValid keeps answering false until a
        // later refresh succeeds.
        if (Outcome(task, "the server time") is not { } time) yield break;
        TimerUtility.SetServerDateTime(time);
        SetState(OnlineState.ValidServerTime);
    }

    private IEnumerator LoadProfile()
    {
        var task = Call(() => onlineSdk!.DownloadUserSave(0));
        yield return new WaitForTask(task);
        // The downloaded save serves only as a gate here: without it there is no hosted login from
        // this routine, no ValidProfile bit and no app-start event.
        if (Outcome(task, "the profile") is null) yield break;
        // Initialize waits for this routine, so isInitialized also stays false until the
        // SaveManager exists.
        yield return new WaitUntil(() => SaveManager.exists);
        // The wallet's first read may have logged in already; one login serves both.
        var login = Call(() => Sdk.hostedApi.EnsureLoggedInAsync());
        yield return new WaitForTask(login);
        // Called for its log line only; a failed login does not hold back ValidProfile or the
        // app-start event.
        Outcome(login, "the hosted login");
        SetState(OnlineState.ValidProfile);
        TrackingManager.instance?.SendAppStartEvent();
    }

    private IEnumerator LoadPayoutSystem()
    {
        var task = Call(() => onlineSdk!.InitializeWalletSystem());
        yield return new WaitForTask(task);
        // True needs both the vault and the wallet read. A refused read gives false without an
        // exception, so it leaves the bit unset and logs nothing here.
        if (Outcome(task, "the wallet start")) SetState(OnlineState.PaymentInitialized);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Before start-up ends, Initialize reads the server time itself.
        if (!isInitialized) return;
        // The server time counts as unknown from the pause until the refresh on resume has
        // succeeded.
        if (paused) RemoveState(OnlineState.ValidServerTime);
        else StartRoutine(RefreshServerTimeRoutine());
    }

    // ---------------------------------------------------------------- wrapped operations

    public IEnumerator RetrievePayoutsStatus(Action<List<WalletLog.Entry>?>? payoutListCallback)
    {
        if (!isInitialized)
        {
            payoutListCallback?.Invoke(null);
            yield break;
        }
        var task = Call(() => onlineSdk!.RetrieveWalletLog());
        yield return new WaitForTask(task);
        if (!task.IsCompletedSuccessfully)
        {
            Outcome(task, "the wallet log");
            payoutListCallback?.Invoke(null);
            yield break;
        }
        // A call that completes without a log gives an empty list; null is kept for a failed task
        // or a start-up that has not ended.
        var entries = task.Result?.arrayContainer ?? new List<WalletLog.Entry>();
        payoutListCallback?.Invoke(entries.Where(e => e.type?.Contains(PayoutEntryMarker, StringComparison.Ordinal) == true).ToList());
    }

    public IEnumerator RetrievePayoutOptions(Action<List<PayoutProvider>?>? payoutOptionsList)
    {
        if (!isInitialized)
        {
            payoutOptionsList?.Invoke(null);
            yield break;
        }
        var task = Call(() => onlineSdk!.RetrievePayoutOptions());
        yield return new WaitForTask(task);
        payoutOptionsList?.Invoke(Outcome(task, "the payout options")?.arrayContainer);
    }

    /// <summary>The variable-amount PayPal option of the first PayPal provider, or null.</summary>
    public IEnumerator RetrieveDynamicPayoutOptions(Action<PayoutOption?>? payoutOptionsList)
    {
        List<PayoutProvider>? providers = null;
        if (isInitialized) yield return RetrievePayoutOptions(list => providers = list);
        // Only the first provider whose name contains the marker is searched; when it has no
        // dynamic option the callback gets null, even if a later provider has one. Before start-up
        // the list stays null and leads to the same answer.
        var provider = providers?.FirstOrDefault(p => p.name?.ToLowerInvariant().Contains(PaypalProviderMarker) == true);
        var option = provider?.options?.FirstOrDefault(o => o.id?.type?.ToLowerInvariant().Contains(PaypalDynamicMarker) == true);
        payoutOptionsList?.Invoke(option);
    }

    public IEnumerator RefreshVault()
    {
        if (!isInitialized) yield break;
        int before = VaultAmount;
        var task = Call(() => onlineSdk!.RefreshVault());
        yield return new WaitForTask(task);
        Outcome(task, "the vault");
        // An unread vault counts as −1, so a first successful read of 0 is also a change and sends
        // the event.
        if (VaultAmount != before) TrackingManager.instance?.SendVaultEvent();
    }

    public IEnumerator RefreshWallet()
    {
        if (!isInitialized) yield break;
        var task = Call(() => onlineSdk!.RefreshWallet());
        yield return new WaitForTask(task);
        Outcome(task, "the wallet");
    }

    public IEnumerator TransferToWallet(int amount, Action<bool>? successCallback)
    {
        if (!isInitialized)
        {
            successCallback?.Invoke(false);
            yield break;
        }
        var task = Call(() => onlineSdk!.TransferVaultCurrency(amount));
        yield return new WaitForTask(task);
        // The callback runs before the tracking events; on success both balances already hold the
        // server's answer.
        successCallback?.Invoke(Outcome(task, "the vault transfer"));
        // Tracked whatever the transfer's outcome.
        var tracking = TrackingManager.instance;
        tracking?.SendVaultEvent();
        tracking?.SendWalletEvent(amount);
    }

    /// <summary>Opens the server's session for a rewarded video before it is shown; null (to the callback) when none is opened.</summary>
    public IEnumerator StartAdSession(Action<string?> onStarted)
    {
        if (!isInitialized)
        {
            onStarted(null);
            yield break;
        }
        var task = Call(() => onlineSdk!.StartAdSession());
        yield return new WaitForTask(task);
        onStarted(Outcome(task, "the ad session"));
    }

    /// <summary>Claims the impression of the video shown under <paramref name="adSessionId"/>; the server pays each session once.</summary>
    public IEnumerator PostAdImpression(string adSessionId, Action<bool>? successCallback)
    {
        if (!isInitialized)
        {
            successCallback?.Invoke(false);
            yield break;
        }
        var task = Call(() => onlineSdk!.PostImpressionCompleted(adSessionId));
        yield return new WaitForTask(task);
        successCallback?.Invoke(Outcome(task, "the ad impression"));
    }

    /// <summary>A fresh address of the offer page for this player; null before start-up or when the backend gives none.</summary>
    public Task<Uri?> OfferwallLinkAsync() => isInitialized ? onlineSdk!.RetrieveOfferwallLink() : Task.FromResult<Uri?>(null);

    /// <summary>
    /// Has no isInitialized guard: before the client exists, Sdk throws inside the lambda, Call
    /// turns that into a failed task and the callback gets −1. The service call also answers −1 for
    /// an error or a currency the player lacks.
    /// </summary>
    public IEnumerator GetVirtualCurrency(string currency, Action<int>? onCurrencyRetrieved)
    {
        var task = Call(() => Sdk.hostedApi.GetVirtualCurrencyAmountAsync(currency));
        yield return new WaitForTask(task);
        onCurrencyRetrieved?.Invoke(OutcomeOr(task, "the coin balance", -1));
    }

    public IEnumerator PerformHostedLogin(Action<StatusResponse?>? onResponse)
    {
        // Makes a new login each time, unlike EnsureLoggedInAsync in LoadProfile, which reuses a
        // good one. It runs even without a callback.
        var task = Call(() => Sdk.hostedApi.LoginHostedAsync());
        yield return new WaitForTask(task);
        var login = Outcome(task, "the hosted login");
        if (onResponse is null) yield break;
        // Null means the call itself broke, a response with the service's code means the login was
        // refused, and a plain response means success.
        if (login is null) onResponse(null);
        else if (login.Error is { } error)
            onResponse(new StatusResponse(error.ErrorCode, "Hosted login failed; see the hosted service's error codes. " + error.ErrorMessage));
        else onResponse(new StatusResponse());
    }

    public IEnumerator ProcessCurrentTickets(Action<StatusResponse?>? onResponse)
    {
        var task = Call(() => Sdk.hostedApi.ProcessCurrentTicketsAsync());
        yield return new WaitForTask(task);
        // Errors of the ticket function arrive as a status with code and message, not as a failed
        // task; null is left for cases such as a client not created yet. The call waits its turn
        // behind a running ticket submission.
        var status = Outcome(task, "the ticket processing");
        onResponse?.Invoke(status);
    }

    public IEnumerator RetrievePlayerProfileEntries<T>(IList<string> entryNames, Action<Dictionary<string, T>?>? onProfileEntryDownloaded)
    {
        var task = Call(() => Sdk.hostedApi.DownloadHostedMultipleSaveAsync<T>(entryNames));
        yield return new WaitForTask(task);
        // Keys the player lacks are simply absent from the dictionary, but one unreadable value
        // makes the whole result null.
        onProfileEntryDownloaded?.Invoke(Outcome(task, "the player data"));
    }

    // ---------------------------------------------------------------- payout

    /// <summary>
    /// Requests a payout of <paramref name="payoutAmount"/> vouchers through the dynamic PayPal option,
    /// first through the PayPal login page unless it succeeded earlier in this run. Ends without a
    /// callback when the backend gives no login page.
    /// </summary>
    public IEnumerator RequestPayout(int payoutAmount, Action<RequestPayoutResult>? resultCallback, string mail)
    {
        if (!isInitialized)
        {
            resultCallback?.Invoke(RequestPayoutResult.OnlineNotInitialized);
            yield break;
        }
        PayoutOption? option = null;
        yield return RetrieveDynamicPayoutOptions(o => option = o);
        // The wallet must hold at least the option's units: with units of 500, a balance of 499 is
        // refused. An unread wallet counts as −1.
        if (option is null || WalletAmount < option.units)
        {
            resultCallback?.Invoke(RequestPayoutResult.RequestPayoutFailed);
            yield break;
        }

        // A missing save object counts as not logged in, so the login page is shown then too.
        if (SaveManager.instance?.saveObject is not { IsPaypalAuth: true })
        {
            var auth = Call(() => onlineSdk!.AuthPaypal());
            yield return new WaitForTask(auth);
            if (Outcome(auth, "the PayPal login address") is not { } address) yield break;

            var login = node.AddComponent<PaypalLoginBehavior>();
            login.StartWebView(address.AbsoluteUri);
            yield return new WaitUntil(() => login.IsCompleted);
            // Read before Destroy removes the component that holds it.
            bool succeeded = login.loginState == PaypalLoginBehavior.State.Completed_Success;
            login.Destroy();
            if (!succeeded)
            {
                resultCallback?.Invoke(RequestPayoutResult.PaypalLoginFailed);
                yield break;
            }
            if (SaveManager.instance is { saveObject: { } save } saveManager)
            {
                save.IsPaypalAuth = true;
                saveManager.RequestSave();
            }
        }

        var request = new RequestDynamicPayout { option = option.id, amount = payoutAmount };
        var payout = Call(() => onlineSdk!.RequestDynamicPayout(request));
        yield return new WaitForTask(payout);
        // Null is the backend's "accepted", and Outcome would also give null for a failed task, so
        // completion has to be checked first. Otherwise a broken request would pass for a paid
        // one.
        bool accepted = payout.IsCompletedSuccessfully && payout.Result is null;
        if (!payout.IsCompletedSuccessfully) Outcome(payout, "the payout request");
        resultCallback?.Invoke(accepted ? RequestPayoutResult.PayoutSuccessfull : RequestPayoutResult.RequestPayoutFailed);
        // Negative because the vouchers leave the wallet: a payout of 500 is tracked as −500.
        if (accepted) TrackingManager.instance?.SendWalletEvent(-payoutAmount);
    }

    // ---------------------------------------------------------------- helpers

    private OnlineSdk Sdk => onlineSdk ?? throw new InvalidOperationException("The backend client is not created yet.");

    /// <summary>Starts an operation; one that throws at once becomes a failed task, like one that fails later.</summary>
    private static Task<T> Call<T>(Func<Task<T>> start)
    {
        // A yield return may not stand in a try block that has a catch, so routines cannot catch
        // around their waits. Keeping the exception in the task lets them check it after the wait
        // instead.
        try
        {
            return start();
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    /// <summary>The result of a finished operation, or the default when it failed (logged).</summary>
    private static T? Outcome<T>(Task<T> task, string what)
    {
        // Result is read only after success, since it would rethrow the failure. The default is
        // null for classes and false for bool, which callers treat as failure.
        if (task.IsCompletedSuccessfully) return task.Result;
        LogFailure(task, what);
        return default;
    }

    /// <summary>
    /// For types whose default looks like a real answer: a failed balance read would otherwise show
    /// as 0 coins.
    /// </summary>
    private static T OutcomeOr<T>(Task<T> task, string what, T fallback)
    {
        if (task.IsCompletedSuccessfully) return task.Result;
        LogFailure(task, what);
        return fallback;
    }

    /// <summary>
    /// A cancelled task carries no exception, hence the fallback word. The text in what must not be
    /// empty, as its first letter is raised: "the vault" is logged as "The vault failed".
    /// </summary>
    private static void LogFailure(Task task, string what) =>
        Logger.LogWarning("[Online] {Call} failed: {Reason}", char.ToUpperInvariant(what[0]) + what[1..], task.Exception?.GetBaseException().Message ?? "cancelled");
}
