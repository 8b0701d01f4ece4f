namespace Zelq.Server.Storage;

/// <summary>
/// All persistent state of the server. Every balance change writes its ledger row in the same
/// transaction; no operation leaves a balance below zero. Implementations must be safe for
/// concurrent callers.
/// </summary>
public interface ILotteryStore : IDrawProofStore, IAsyncDisposable
{
    /// <summary>Creates or migrates the schema.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>Changes whenever an event is added, removed, drawn or settled: at once by this instance, within a second by another.</summary>
    long EventsVersion { get; }

    /// <summary>Whether this instance is the one of those sharing the database that runs the lottery's due work now.</summary>
    Task<bool> TryLeadAsync(CancellationToken ct = default);

    // Meta and title data
    Task<string?> GetMetaAsync(string key, CancellationToken ct = default);
    Task SetMetaAsync(string key, string value, CancellationToken ct = default);
    /// <summary>The title data of <paramref name="keys"/>, or all of it when null; missing keys are left out.</summary>
    Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default);
    Task SetTitleDataAsync(string key, string jsonValue, bool onlyIfMissing, CancellationToken ct = default);

    // Players and sessions
    Task<PlayerRecord?> FindPlayerAsync(string playerKey, CancellationToken ct = default);
    Task<PlayerRecord?> GetPlayerAsync(long playerId, CancellationToken ct = default);
    /// <summary>
    /// Logs in with the install's secret (by its hash): a new account keeps it, an existing one without a
    /// secret binds it now, one with another secret is refused.
    /// </summary>
    Task<LoginOutcome> LoginAsync(string playerKey, string secretHash, bool createAccount, DateTime now, CancellationToken ct = default);
    Task CreateSessionAsync(string ticketHash, long playerId, DateTime expiresAt, DateTime now, CancellationToken ct = default);
    Task<SessionRecord?> FindSessionAsync(string ticketHash, CancellationToken ct = default);
    /// <summary>Marks the player set up, crediting <paramref name="startingCoins"/> when above zero; Duplicate when set up before.</summary>
    Task<BalanceOutcome> SetupPlayerAsync(long playerId, long startingCoins, DateTime now, CancellationToken ct = default);

    // Tickets
    Task<SubmitTicketOutcome> SubmitTicketAsync(SubmitTicketCommand command, IdempotencyKey? idempotency = null, CancellationToken ct = default);
    /// <summary>The player's daily ticket limit and today's purchases.</summary>
    Task<Care.SpendLimitStatus> GetSpendLimitAsync(long playerId, DateTime now, CancellationToken ct = default);
    /// <summary>Asks for a new daily limit (null: none); a looser one waits out the cooling-off day.</summary>
    Task<Care.SpendLimitStatus> SetSpendLimitAsync(long playerId, int? limit, DateTime now, CancellationToken ct = default);
    /// <summary>The player's newest tickets (at most <paramref name="limit"/>), oldest first.</summary>
    Task<IReadOnlyList<TicketListEntry>> GetPlayerTicketsAsync(long playerId, int limit, CancellationToken ct = default);

    // Vault, wallet and coins
    // A money move given an idempotency key answers a repeated key with the first outcome, moving nothing.
    Task<BalanceOutcome> TransferVaultToWalletAsync(string playerKey, long amount, string reason, DateTime now, IdempotencyKey? idempotency = null, CancellationToken ct = default);
    /// <summary>Opens a rewarded-video session; LimitReached when the day's impressions are used up.</summary>
    Task<BalanceOutcome> StartAdSessionAsync(string playerKey, string sessionHash, int maxPerDay, DateTime dayStart, DateTime now, CancellationToken ct = default);
    /// <summary>Pays the impression of the player's own ad session, once, when it started no later than <paramref name="startedBy"/>.</summary>
    Task<BalanceOutcome> CreditAdImpressionAsync(string playerKey, string sessionHash, long vouchers, int maxPerDay, DateTime dayStart, DateTime startedBy, DateTime now,
        IdempotencyKey? idempotency = null, CancellationToken ct = default);
    Task<BalanceOutcome> RequestPayoutAsync(string playerKey, long vouchers, string kind, string extraJson, DateTime now, IdempotencyKey? idempotency = null, CancellationToken ct = default);
    /// <summary>The player's ledger rows, newest first; of one account when <paramref name="account"/> is given.</summary>
    Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(string playerKey, string? account, int limit, CancellationToken ct = default);
    Task CreatePaypalLoginAsync(string stateHash, string playerKey, DateTime expiresAt, CancellationToken ct = default);
    Task<bool> IsPaypalLoginPendingAsync(string stateHash, DateTime now, CancellationToken ct = default);
    /// <summary>
    /// Uses up a login state; links <paramref name="email"/> when given, writing a ledger event whenever the
    /// linked address changes. False when the state is unknown, used or expired.
    /// </summary>
    Task<bool> CompletePaypalLoginAsync(string stateHash, string? email, DateTime now, CancellationToken ct = default);

    // Offerwall
    Task<IReadOnlyList<OfferRecord>> GetOffersAsync(CancellationToken ct = default);
    Task<IReadOnlySet<string>> GetCompletedOffersAsync(string playerKey, CancellationToken ct = default);
    Task SeedOffersAsync(IReadOnlyList<OfferRecord> offers, CancellationToken ct = default);
    /// <summary>Credits an offer once per transaction; a repeatable one at most <paramref name="maxRepeatsPerDay"/> times a day.</summary>
    Task<BalanceOutcome> CompleteOfferAsync(string playerKey, string offerId, string transactionId, int maxRepeatsPerDay, DateTime dayStart, DateTime now, CancellationToken ct = default);
    /// <summary>Stores a short-lived offer page link for the player; false when the player is unknown.</summary>
    Task<bool> CreateOfferwallLinkAsync(string tokenHash, string playerKey, DateTime expiresAt, DateTime now, CancellationToken ct = default);
    /// <summary>The player key of a live offer page link, or null.</summary>
    Task<string?> FindOfferwallLinkAsync(string tokenHash, DateTime now, CancellationToken ct = default);

    // Analytics
    /// <summary>Stores the events; answers per event whether it was new (false: a duplicate id).</summary>
    Task<bool[]> StoreAnalyticsEventsAsync(IReadOnlyList<AnalyticsEventRecord> events, CancellationToken ct = default);
    Task<long> CountAnalyticsEventsAsync(CancellationToken ct = default);

    // Event configurations
    Task<IReadOnlyList<EventConfigRecord>> GetConfigsAsync(string? appId, CancellationToken ct = default);
    /// <summary>Creates or replaces the configuration of (appId, type); unopened events of a replaced one are withdrawn.</summary>
    Task UpsertConfigAsync(EventConfigRecord config, DateTime now, CancellationToken ct = default);
    Task<bool> DeleteConfigAsync(string appId, string type, DateTime now, CancellationToken ct = default);

    // Events
    /// <summary>Every event not settled yet (open, upcoming or waiting for its draw), by draw time.</summary>
    Task<IReadOnlyList<EventRecord>> GetUnsettledEventsAsync(CancellationToken ct = default);
    /// <summary>Settled events whose draw time lies in [start, end], newest first; open and undrawn ones are not past events.</summary>
    Task<IReadOnlyList<EventRecord>> GetEventsStartingBetweenAsync(DateTime start, DateTime end, int limit, CancellationToken ct = default);
    Task<EventRecord?> GetEventAsync(string id, CancellationToken ct = default);
    Task<IReadOnlyList<EventRecord>> GetFutureEventsOfConfigAsync(string configId, DateTime now, CancellationToken ct = default);
    /// <summary>Adds events; an event whose config and start already exist is skipped. Returns how many were added.</summary>
    Task<int> InsertEventsAsync(IReadOnlyList<EventRecord> events, CancellationToken ct = default);
    Task<IReadOnlyList<EventRecord>> GetEventsToDrawAsync(DateTime now, CancellationToken ct = default);
    /// <summary>Stores the winning numbers unless the event was drawn before; returns the numbers that stand.</summary>
    Task<int[]> RecordDrawAsync(long eventSeq, int[] numbers, DateTime now, CancellationToken ct = default);
    Task<IReadOnlyList<EventRecord>> GetEventsToSettleAsync(CancellationToken ct = default);
    Task<SettlementTickets> LoadTicketsForSettlementAsync(long eventSeq, CancellationToken ct = default);
    /// <summary>Writes a settlement unless the event is settled already; false when it was.</summary>
    Task<bool> CommitSettlementAsync(SettlementCommit commit, CancellationToken ct = default);
}
