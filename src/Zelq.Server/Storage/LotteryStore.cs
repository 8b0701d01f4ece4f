/*
 * Builds one object per storage area over a shared database and forwards each store call to one of
 * them unchanged, so the SQL, transactions and rules live in those objects or the database. Three
 * things are held here: the wiring order in the constructor, a counter that tells callers the
 * events changed, and the schema migration with its log line. The counter is raised through a
 * callback given to the event and settlement areas and is added to the version the database
 * reports. A store comes from one of the static factories, has its schema brought up by
 * InitializeAsync before other calls use the tables, and ends with DisposeAsync, which disposes
 * the database.
 */
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Storage;

/// <summary>
/// The store as the API and the lottery see it: each call goes to the area store that owns its
/// tables, all of them over one <see cref="StoreDatabase"/>. New code may use the areas directly.
/// </summary>
internal sealed class LotteryStore : ILotteryStore
{
    /// <summary>
    /// The one database handed to each area store in the constructor. This class owns it:
    /// DisposeAsync ends it for the areas as well.
    /// </summary>
    private readonly StoreDatabase db;
    private readonly ILogger logger;
    /// <summary>
    /// Counts the changes reported through EventsChanged by this instance, from zero at
    /// construction. EventsVersion adds the database's shared version, so 3 here and 7 there read
    /// as 10. The sum is only good for telling that something changed: compare it with an earlier
    /// reading for inequality, not as a number of events.
    /// </summary>
    private long eventsVersion;

    /// <summary>
    /// The order of the assignments matters. Balances must exist before Payouts and Offerwall,
    /// SpendLimits before Tickets, and Events before Settlement and DrawProofs, because each is
    /// passed on as an argument. Moving a line above the one it depends on still compiles but hands
    /// over null.
    /// </summary>
    public LotteryStore(StoreDatabase db, ILogger logger)
    {
        this.db = db;
        this.logger = logger;
        Balances = new BalanceStore(db);
        Players = new PlayerStore(db);
        SpendLimits = new SpendLimitStore(db);
        Tickets = new TicketStore(db, SpendLimits);
        Payouts = new PayoutStore(db, Balances);
        Offerwall = new OfferwallStore(db, Balances);
        Analytics = new AnalyticsStore(db);
        TitleData = new TitleDataStore(db);
        // Events and Settlement get the same callback, so a change made through either one raises
        // the single counter behind EventsVersion. An area that starts changing events needs this
        // callback too, or readers that watch the version keep stale data.
        Events = new EventStore(db, EventsChanged);
        Settlement = new SettlementStore(db, Events, EventsChanged);
        DrawHistory = new DrawHistoryStore(db);
        DrawProofs = new DrawProofStore(db, Events);
    }

    /// <summary>The embedded store on one SQLite file.</summary>
    public static LotteryStore Sqlite(string path, ILogger logger) =>
        Sqlite(path, logger, SqliteCheckpointer.DefaultPassFrames, SqliteCheckpointer.DefaultRestartFrames);

    /// <summary>With checkpoint thresholds of its own, in frames (see <see cref="SqliteCheckpointer"/>).</summary>
    public static LotteryStore Sqlite(string path, ILogger logger, int checkpointPassFrames, int checkpointRestartFrames) =>
        new(new SqliteDatabase(path, logger, checkpointPassFrames, checkpointRestartFrames), logger);

    /// <summary>A store on a PostgreSQL database that other instances may share.</summary>
    public static LotteryStore Postgres(string connectionString, int writers, ILogger logger) =>
        new(new PostgresDatabase(connectionString, writers, logger), logger);

    public StoreDatabase Database => db;
    public BalanceStore Balances { get; }
    public PlayerStore Players { get; }
    public TicketStore Tickets { get; }
    public SpendLimitStore SpendLimits { get; }
    public PayoutStore Payouts { get; }
    public OfferwallStore Offerwall { get; }
    public AnalyticsStore Analytics { get; }
    public TitleDataStore TitleData { get; }
    public EventStore Events { get; }
    public SettlementStore Settlement { get; }
    /// <summary>
    /// Reached only through this property: ILotteryStore does not include the draw history queries,
    /// so there are no forwarding methods for them below.
    /// </summary>
    public DrawHistoryStore DrawHistory { get; }
    public DrawProofStore DrawProofs { get; }

    /// <summary>Called at named points inside purchases and settlement writes; lets tests break or hold one half-way.</summary>
    internal Action<string>? FaultPoint
    {
        // Answers from Settlement alone, while the setter writes to Tickets and Settlement. The
        // two agree as long as the hook is set through this property and not on one area directly.
        get => Settlement.FaultPoint;
        set => Settlement.FaultPoint = Tickets.FaultPoint = value;
    }

    // This instance's own changes show at once, other instances' once the shared version is read.
    public long EventsVersion => Interlocked.Read(ref eventsVersion) + db.SharedEventsVersion;

    public Task<bool> TryLeadAsync(CancellationToken ct = default) => db.TryLeadAsync(ct);

    /// <summary>
    /// Atomic because callers may run at the same time: with a plain increment two changes could
    /// merge into one step. The matching Interlocked.Read keeps the 64-bit value whole on 32-bit
    /// platforms.
    /// </summary>
    private void EventsChanged() => Interlocked.Increment(ref eventsVersion);

    public async Task InitializeAsync(CancellationToken ct = default)
    {
        // MigrateAsync answers the version the schema had before this call, which is what the log
        // line below needs as its starting point.
        var from = await db.MigrateAsync(SchemaMigrations.All, logger, ct).ConfigureAwait(false);
        // Takes the last migration as the newest, so the list must be non-empty and end with the
        // highest version. An entry appended out of order would make the logged target wrong.
        var to = SchemaMigrations.All[^1].Version;
        // Logs only when the schema moved: from 3 to 5 writes a line, 5 to 5 stays silent, and so
        // does a database already beyond the last known version.
        if (from < to) logger.LogInformation("Database schema moved from version {From} to {To}", from, to);
    }

    public Task<string?> GetMetaAsync(string key, CancellationToken ct = default) => TitleData.GetMetaAsync(key, ct);
    public Task SetMetaAsync(string key, string value, CancellationToken ct = default) => TitleData.SetMetaAsync(key, value, ct);
    public Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default) => TitleData.GetTitleDataAsync(keys, ct);
    public Task SetTitleDataAsync(string key, string jsonValue, bool onlyIfMissing, CancellationToken ct = default) => TitleData.SetTitleDataAsync(key, jsonValue, onlyIfMissing, ct);

    /// <summary>
    /// Players are addressed in two ways: by their string key here, by the numeric id in
    /// GetPlayerAsync. Sessions, setup, tickets and spend limits take the id; vault, payout and
    /// offer calls take the key.
    /// </summary>
    public Task<PlayerRecord?> FindPlayerAsync(string playerKey, CancellationToken ct = default) => Players.FindAsync(playerKey, ct);
    public Task<PlayerRecord?> GetPlayerAsync(long playerId, CancellationToken ct = default) => Players.GetAsync(playerId, ct);
    public Task<LoginOutcome> LoginAsync(string playerKey, string secretHash, bool createAccount, DateTime now, CancellationToken ct = default) => Players.LoginAsync(playerKey, secretHash, createAccount, now, ct);
    public Task CreateSessionAsync(string ticketHash, long playerId, DateTime expiresAt, DateTime now, CancellationToken ct = default) => Players.CreateSessionAsync(ticketHash, playerId, expiresAt, now, ct);
    public Task<SessionRecord?> FindSessionAsync(string ticketHash, CancellationToken ct = default) => Players.FindSessionAsync(ticketHash, ct);
    public Task<BalanceOutcome> SetupPlayerAsync(long playerId, long startingCoins, DateTime now, CancellationToken ct = default) => Players.SetupAsync(playerId, startingCoins, now, ct);

    public Task<SubmitTicketOutcome> SubmitTicketAsync(SubmitTicketCommand command, IdempotencyKey? idempotency = null, CancellationToken ct = default) => Tickets.SubmitAsync(command, idempotency, ct);
    public Task<Care.SpendLimitStatus> GetSpendLimitAsync(long playerId, DateTime now, CancellationToken ct = default) => SpendLimits.GetAsync(playerId, now, ct);
    public Task<Care.SpendLimitStatus> SetSpendLimitAsync(long playerId, int? limit, DateTime now, CancellationToken ct = default) => SpendLimits.SetAsync(playerId, limit, now, ct);
    public Task<IReadOnlyList<TicketListEntry>> GetPlayerTicketsAsync(long playerId, int limit, CancellationToken ct = default) => Tickets.GetPlayerTicketsAsync(playerId, limit, ct);

    /// <summary>
    /// With a null idempotency key nothing ties a repeated call to the first, so a caller that
    /// retries must send the same key again to avoid moving the amount twice.
    /// </summary>
    public Task<BalanceOutcome> TransferVaultToWalletAsync(string playerKey, long amount, string reason, DateTime now, IdempotencyKey? idempotency = null, CancellationToken ct = default) =>
        Balances.TransferVaultToWalletAsync(playerKey, amount, reason, now, idempotency, ct);
    public Task<BalanceOutcome> StartAdSessionAsync(string playerKey, string sessionHash, int maxPerDay, DateTime dayStart, DateTime now, CancellationToken ct = default) =>
        Balances.StartAdSessionAsync(playerKey, sessionHash, maxPerDay, dayStart, now, ct);
    public Task<BalanceOutcome> CreditAdImpressionAsync(string playerKey, string sessionHash, long vouchers, int maxPerDay, DateTime dayStart, DateTime startedBy, DateTime now,
        IdempotencyKey? idempotency = null, CancellationToken ct = default) =>
        Balances.CreditAdImpressionAsync(playerKey, sessionHash, vouchers, maxPerDay, dayStart, startedBy, now, idempotency, ct);
    public Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(string playerKey, string? account, int limit, CancellationToken ct = default) => Balances.GetLedgerAsync(playerKey, account, limit, ct);

    public Task<BalanceOutcome> RequestPayoutAsync(string playerKey, long vouchers, string kind, string extraJson, DateTime now, IdempotencyKey? idempotency = null, CancellationToken ct = default) =>
        Payouts.RequestAsync(playerKey, vouchers, kind, extraJson, now, idempotency, ct);
    /// <summary>
    /// The login runs in steps tied together by the state hash: this call stores it with its
    /// expiry, IsPaypalLoginPendingAsync checks it, and CompletePaypalLoginAsync uses it up, so a
    /// second completion with the same hash answers false.
    /// </summary>
    public Task CreatePaypalLoginAsync(string stateHash, string playerKey, DateTime expiresAt, CancellationToken ct = default) => Payouts.CreateLoginAsync(stateHash, playerKey, expiresAt, ct);
    public Task<bool> IsPaypalLoginPendingAsync(string stateHash, DateTime now, CancellationToken ct = default) => Payouts.IsLoginPendingAsync(stateHash, now, ct);
    public Task<bool> CompletePaypalLoginAsync(string stateHash, string? email, DateTime now, CancellationToken ct = default) => Payouts.CompleteLoginAsync(stateHash, email, now, ct);

    public Task<IReadOnlyList<OfferRecord>> GetOffersAsync(CancellationToken ct = default) => Offerwall.GetOffersAsync(ct);
    public Task<IReadOnlySet<string>> GetCompletedOffersAsync(string playerKey, CancellationToken ct = default) => Offerwall.GetCompletedAsync(playerKey, ct);
    public Task SeedOffersAsync(IReadOnlyList<OfferRecord> offers, CancellationToken ct = default) => Offerwall.SeedAsync(offers, ct);
    /// <summary>
    /// Takes no idempotency key: the transaction id does that work, so a repeated notice of one
    /// transaction must carry the same id.
    /// </summary>
    public Task<BalanceOutcome> CompleteOfferAsync(string playerKey, string offerId, string transactionId, int maxRepeatsPerDay, DateTime dayStart, DateTime now, CancellationToken ct = default) =>
        Offerwall.CompleteAsync(playerKey, offerId, transactionId, maxRepeatsPerDay, dayStart, now, ct);
    public Task<bool> CreateOfferwallLinkAsync(string tokenHash, string playerKey, DateTime expiresAt, DateTime now, CancellationToken ct = default) => Offerwall.CreateLinkAsync(tokenHash, playerKey, expiresAt, now, ct);
    public Task<string?> FindOfferwallLinkAsync(string tokenHash, DateTime now, CancellationToken ct = default) => Offerwall.FindLinkAsync(tokenHash, now, ct);

    public Task<bool[]> StoreAnalyticsEventsAsync(IReadOnlyList<AnalyticsEventRecord> events, CancellationToken ct = default) => Analytics.StoreAsync(events, ct);
    public Task<long> CountAnalyticsEventsAsync(CancellationToken ct = default) => Analytics.CountAsync(ct);

    public Task<IReadOnlyList<EventConfigRecord>> GetConfigsAsync(string? appId, CancellationToken ct = default) => Events.GetConfigsAsync(appId, ct);
    /// <summary>
    /// Belongs to the event area because replacing a configuration also withdraws its unopened
    /// events, which has to show in EventsVersion.
    /// </summary>
    public Task UpsertConfigAsync(EventConfigRecord config, DateTime now, CancellationToken ct = default) => Events.UpsertConfigAsync(config, now, ct);
    public Task<bool> DeleteConfigAsync(string appId, string type, DateTime now, CancellationToken ct = default) => Events.DeleteConfigAsync(appId, type, now, ct);

    public Task<IReadOnlyList<EventRecord>> GetUnsettledEventsAsync(CancellationToken ct = default) => Events.GetUnsettledAsync(ct);
    public Task<IReadOnlyList<EventRecord>> GetEventsStartingBetweenAsync(DateTime start, DateTime end, int limit, CancellationToken ct = default) => Events.GetStartingBetweenAsync(start, end, limit, ct);
    public Task<EventRecord?> GetEventAsync(string id, CancellationToken ct = default) => Events.GetAsync(id, ct);
    public Task<IReadOnlyList<EventRecord>> GetFutureEventsOfConfigAsync(string configId, DateTime now, CancellationToken ct = default) => Events.GetFutureOfConfigAsync(configId, now, ct);
    public Task<int> InsertEventsAsync(IReadOnlyList<EventRecord> events, CancellationToken ct = default) => Events.InsertAsync(events, ct);

    /// <summary>
    /// Start of the settling path: events due are drawn with RecordDrawAsync, then listed by
    /// GetEventsToSettleAsync, their tickets loaded, and the result written by
    /// CommitSettlementAsync.
    /// </summary>
    public Task<IReadOnlyList<EventRecord>> GetEventsToDrawAsync(DateTime now, CancellationToken ct = default) => Settlement.GetEventsToDrawAsync(now, ct);
    /// <summary>
    /// Callers must go on with the returned numbers, not the ones they passed: if 1, 2, 3 were
    /// stored before and 4, 5, 6 are offered now, 1, 2, 3 come back.
    /// </summary>
    public Task<int[]> RecordDrawAsync(long eventSeq, int[] numbers, DateTime now, CancellationToken ct = default) => Settlement.RecordDrawAsync(eventSeq, numbers, now, ct);
    public Task<IReadOnlyList<EventRecord>> GetEventsToSettleAsync(CancellationToken ct = default) => Settlement.GetEventsToSettleAsync(ct);
    public Task<SettlementTickets> LoadTicketsForSettlementAsync(long eventSeq, CancellationToken ct = default) => Settlement.LoadTicketsAsync(eventSeq, ct);
    /// <summary>
    /// False means the event was settled earlier and this commit wrote nothing, so a repeated run
    /// does not pay twice.
    /// </summary>
    public Task<bool> CommitSettlementAsync(SettlementCommit commit, CancellationToken ct = default) => Settlement.CommitAsync(commit, ct);

    public Task<DrawProofRecord?> GetDrawProofAsync(long eventSeq, CancellationToken ct = default) => DrawProofs.GetDrawProofAsync(eventSeq, ct);
    public Task<IReadOnlyList<EventRecord>> GetEventsAwaitingRootAsync(DateTime now, CancellationToken ct = default) => DrawProofs.GetEventsAwaitingRootAsync(now, ct);
    /// <summary>
    /// Must come before the tickets are scanned for the root: a ticket accepted after the scan
    /// would be missing from the tree.
    /// </summary>
    public Task CloseRegistrationAsync(long eventSeq, DateTime now, CancellationToken ct = default) => DrawProofs.CloseRegistrationAsync(eventSeq, now, ct);
    public Task<long> ScanEventTicketsAsync(long eventSeq, long startIndex, long count, Action<EventTicket> visit, CancellationToken ct = default) => DrawProofs.ScanEventTicketsAsync(eventSeq, startIndex, count, visit, ct);
    public Task<bool> RecordTicketRootAsync(long eventSeq, long ticketCount, string ticketsRoot, byte[] treeBlocks, CancellationToken ct = default) => DrawProofs.RecordTicketRootAsync(eventSeq, ticketCount, ticketsRoot, treeBlocks, ct);
    public Task RecordBeaconAsync(long eventSeq, long? round, string? randomness, CancellationToken ct = default) => DrawProofs.RecordBeaconAsync(eventSeq, round, randomness, ct);
    public Task<IReadOnlyList<EventTicket>> GetEventTicketsPageAsync(long eventSeq, long afterId, int limit, CancellationToken ct = default) => DrawProofs.GetEventTicketsPageAsync(eventSeq, afterId, limit, ct);
    /// <summary>
    /// The leaf index counts from zero in id order: with tickets 10, 14 and 20 in the event, ticket
    /// 14 has index 1. ScanEventTicketsAsync uses the same index for its start, whereas
    /// GetEventTicketsPageAsync continues from a ticket id.
    /// </summary>
    public Task<(long LeafIndex, long PackedNumbers)?> FindEventTicketAsync(long eventSeq, long ticketId, CancellationToken ct = default) => DrawProofs.FindEventTicketAsync(eventSeq, ticketId, ct);

    public ValueTask DisposeAsync() => db.DisposeAsync();
}
