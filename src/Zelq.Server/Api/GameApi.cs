/*
 * Maps the game backend's routes and translates between their JSON and the lottery store. Map
 * makes a group that needs the game's keys and, inside it, one that also needs a player session;
 * the handlers in the inner group take the player from ActingPlayer, not from the request body.
 * Handlers that change a balance check the request, read the idempotency key and then make one
 * store call, whose status they turn into an HTTP answer. Balance limits and repeated requests are
 * therefore decided in the store, not here. Time comes from TimeProvider and is passed on as UTC.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.OpenApi;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>The game backend's REST areas: events, user, wallet and vault, ad rewards and payouts.</summary>
internal static class GameApi
{
    /// <summary>
    /// The one currency of this API: Balance writes it, and TransferAsync accepts it in upper or
    /// lower case.
    /// </summary>
    public const string Vouchers = "vouchers";
    /// <summary>
    /// Offered by PayoutProviders, demanded by DynamicPayoutAsync and passed to the store as the
    /// payout's kind, so the three must keep using the same value.
    /// </summary>
    public const string PaypalDynamic = "paypalDynamic";
    private const int PaypalOptionId = 1;
    /// <summary>
    /// The answer is a plain list, so a caller whose range reaches this limit is not told that
    /// events may be missing.
    /// </summary>
    private const int DateEventsLimit = 100;
    private const int WalletEntriesLimit = 200;

    /// <summary>
    /// The player group is nested in the keyed one and inherits its error shape, key check and tag.
    /// A new route that touches a balance belongs on player; put on game, it would run without a
    /// session and the handler would have no acting player.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        var game = KeyedGroup(app);

        game.MapGet("/event/v1/events", CurrentOrDateEventsAsync).Produces<List<EventBody>>().ProducesEndpointError(400)
            .WithQuery("startTime", JsonSchemaType.String, "With endTime: the drawn events starting in this range (date-times) instead of the current ones.")
            .WithQuery("endTime", JsonSchemaType.String, "The end of the range; not before startTime.");
        game.MapGet("/event/v1/event", OneEventAsync).Produces<EventBody>().ProducesEndpointError(400, 404)
            .WithQuery("eventId", JsonSchemaType.String, "The event's id.", required: true);
        game.MapGet("/user/v1/time", (TimeProvider time) => Results.Json(new TimeBody(WireTime.Format(time.GetUtcNow().UtcDateTime)), ApiJson.Options))
            .Produces<TimeBody>();
        game.MapGet("/user/v1/profile", Profile).Produces<ProfileBody>().ProducesEndpointError(400).WithHeader(UserIdHeader, UserIdDescription);
        game.MapGet("/payout/v1/options", (IOptions<PayoutsOptions> payouts) => Results.Json(PayoutProviders(payouts.Value), ApiJson.Options))
            .Produces<List<PayoutProviderBody>>();

        // Whatever reads or moves a player's money acts for the session's player only.
        var player = game.MapGroup("").RequireGamePlayer();
        player.MapGet("/wallet/v1/wallet/balance", (HttpContext c, ILotteryStore s) => BalanceAsync(c, s, p => p.Wallet))
            .Produces<BalanceBody>().WithHeader(UserIdHeader, PlayerUserIdDescription, required: false);
        player.MapGet("/wallet/v1/vault/balance", (HttpContext c, ILotteryStore s) => BalanceAsync(c, s, p => p.Vault))
            .Produces<BalanceBody>().WithHeader(UserIdHeader, PlayerUserIdDescription, required: false);
        player.MapPost("/wallet/v1/vault/transfer", TransferAsync)
            .Produces<VaultTransferResponseBody>().ProducesEndpointError(400, 404, 409, 413).WithHeader(UserIdHeader, PlayerUserIdDescription, required: false)
            .WithIdempotencyKey();
        player.MapPost("/reward/v1/session/start", AdSessionStartAsync).Accepts<EmptyBody>("application/json")
            .Produces<AdSessionBody>().ProducesEndpointError(400, 404, 413, 429).WithHeader(UserIdHeader, PlayerUserIdDescription, required: false);
        player.MapPost("/reward/v1/impression", ImpressionAsync)
            .Produces<BalanceBody>().ProducesEndpointError(400, 404, 409, 413, 429).WithHeader(UserIdHeader, PlayerUserIdDescription, required: false)
            .WithIdempotencyKey();
        player.MapGet("/wallet/v1/wallet/entries", WalletEntriesAsync).Produces<List<WalletEntryBody>>()
            .WithHeader(UserIdHeader, PlayerUserIdDescription, required: false);
        player.MapGet("/payout/v1/paypal/auth", PaypalAuthAsync).Produces(StatusCodes.Status302Found)
            .WithHeader(UserIdHeader, PlayerUserIdDescription, required: false);
        player.MapPost("/payout/v1/request/dynamic", DynamicPayoutAsync)
            .Produces<EmptyBody>().ProducesEndpointError(400, 403, 404, 409, 413).WithHeader(UserIdHeader, PlayerUserIdDescription, required: false)
            .WithIdempotencyKey();
    }

    /// <summary>
    /// Serves the route descriptions only; PlayerOf reads the header through
    /// ActingPlayer.UserIdHeader, so a rename has to reach both.
    /// </summary>
    private const string UserIdHeader = "X-User-Id";
    private const string UserIdDescription = "The player's id.";
    private const string PlayerUserIdDescription = "The player's public id; when sent it must name the session's player.";

    /// <summary>A route group of the game area: every call carries the game's API key and client token.</summary>
    public static RouteGroupBuilder KeyedGroup(IEndpointRouteBuilder app) =>
        app.MapGroup("").WithErrorShape(ApiAreaMetadata.Default).RequireKeys(ApiKeyRequirement.Game).WithTags("Game");

    /// <summary>
    /// Without either parameter the catalog's ready-made JSON bytes go out unchanged. As soon as
    /// one of the two is present both are required, and the events come from the store instead.
    /// </summary>
    private static async Task<IResult> CurrentOrDateEventsAsync(HttpContext context, ILotteryStore store, EventCatalog catalog)
    {
        var query = context.Request.Query;
        if (!query.ContainsKey("startTime") && !query.ContainsKey("endTime"))
            return Results.Bytes(await catalog.CurrentEventsAsync(context.RequestAborted).ConfigureAwait(false), "application/json");
        var start = WireTime.ParseUtc(query["startTime"]);
        var end = WireTime.ParseUtc(query["endTime"]);
        // The counts refuse a repeated parameter, which would otherwise reach the parser as
        // several values. A missing one has count 0 and is refused as well.
        if (start is null || end is null || query["startTime"].Count != 1 || query["endTime"].Count != 1)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, ApiErrors.CorruptedData, "startTime and endTime must both be date-times.");
        // Equal times pass, so a range may be a single instant.
        if (end < start)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, ApiErrors.CorruptedData, "endTime lies before startTime.");
        var events = await store.GetEventsStartingBetweenAsync(start.Value, end.Value, DateEventsLimit, context.RequestAborted).ConfigureAwait(false);
        return Results.Json(events.Select(EventCatalog.ToBody).ToList(), ApiJson.Options);
    }

    private static async Task<IResult> OneEventAsync(HttpContext context, EventCatalog catalog)
    {
        var ids = context.Request.Query["eventId"];
        // The length cap keeps overlong ids away from the catalog.
        if (ids.Count != 1 || string.IsNullOrEmpty(ids[0]) || ids[0]!.Length > 200)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, ApiErrors.CorruptedData, "eventId is required.");
        var json = await catalog.EventAsync(ids[0]!, context.RequestAborted).ConfigureAwait(false);
        return json is null
            ? ApiErrors.Endpoint(StatusCodes.Status404NotFound, ApiErrors.NoSuchEvent, "No such event.")
            : Results.Bytes(json, "application/json");
    }

    /// <summary>The acting player's stored key (see <see cref="ActingPlayer"/>).</summary>
    private static string KeyOf(HttpContext context) => ActingPlayer.Of(context).PlayerKey;

    /// <summary>A well-formed X-User-Id, for the calls that read no player data; or the error to answer.</summary>
    private static (string? Key, IResult? Error) PlayerOf(HttpContext context)
    {
        var id = context.Request.Headers[ActingPlayer.UserIdHeader];
        // A repeated header is refused, not resolved by taking the first value.
        if (id.Count != 1 || !PlayerKeys.IsValid(id[0]))
            return (null, ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "X-User-Id is missing or malformed."));
        return (PlayerKeys.Normalize(id[0]!), null);
    }

    /// <summary>
    /// Reads nothing from the store: the header is only checked for form, so a well-formed id that
    /// belongs to no player gets the same answer as a known one.
    /// </summary>
    private static IResult Profile(HttpContext context)
    {
        if (PlayerOf(context).Error is { } error) return error;
        // The game keeps its profile on the device; the server answers a fresh record.
        return Results.Json(new ProfileBody(new JsonObject(), 0, "", "", ""), ApiJson.Options);
    }

    /// <summary>
    /// The store counts in long but the wire carries an int, so larger values are cut to the int
    /// range: 3,000,000,000 goes out as 2,147,483,647. A plain cast would wrap to a negative number
    /// instead. WalletEntriesAsync also passes ledger changes through here, and those may be
    /// negative.
    /// </summary>
    private static BalanceBody Balance(long amount) => new() { Amount = (int)Math.Clamp(amount, int.MinValue, int.MaxValue), Currency = Vouchers };

    /// <summary>
    /// The pick function chooses wallet or vault, so both routes share this code. A player the
    /// store does not know gets a balance of 0, whereas the calls that move vouchers answer 404.
    /// </summary>
    private static async Task<IResult> BalanceAsync(HttpContext context, ILotteryStore store, Func<PlayerRecord, long> pick)
    {
        var player = await store.GetPlayerAsync(ActingPlayer.Of(context).PlayerId, context.RequestAborted).ConfigureAwait(false);
        return Results.Json(Balance(player is null ? 0 : pick(player)), ApiJson.Options);
    }

    /// <summary>
    /// Moves vouchers from the vault to the wallet. The request is checked in full before the store
    /// is called, so a 400 means that nothing was moved.
    /// </summary>
    private static async Task<IResult> TransferAsync(JsonBody<VaultTransferRequestBody> body, HttpContext context, ILotteryStore store, TimeProvider time)
    {
        var request = body.Value;
        if (request.Value.Amount <= 0)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "value.amount must be a positive number of vouchers.");
        if (!string.Equals(request.Value.Currency, Vouchers, StringComparison.OrdinalIgnoreCase))
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "value.currency must be \"vouchers\".");
        // The default is set before the length check, but the idempotency key below is read with
        // the request as it was sent.
        var reason = string.IsNullOrEmpty(request.Reason) ? "transfer" : request.Reason;
        if (reason.Length > 64) return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "reason is longer than 64 characters.");
        // The operation name and the request go in along with the key, and the result travels with
        // the transfer in one store call. That lets the store answer IdempotencyConflict, which
        // becomes a 422.
        var (idempotency, keyError) = IdempotencyKeys.Read(context.Request, "transfer", request);
        if (keyError is not null) return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, keyError);
        var outcome = await store.TransferVaultToWalletAsync(KeyOf(context), request.Value.Amount, reason, time.GetUtcNow().UtcDateTime, idempotency, context.RequestAborted).ConfigureAwait(false);
        // The last arm takes every status not named above and reports too few vouchers. A new
        // store status needs its own arm, or the caller gets that misleading message.
        return outcome.Status switch
        {
            BalanceOutcomeStatus.Done => Results.Json(new VaultTransferResponseBody(Balance(outcome.Vault), Balance(outcome.Wallet)), ApiJson.Options),
            BalanceOutcomeStatus.UnknownPlayer => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "Unknown player."),
            BalanceOutcomeStatus.IdempotencyConflict => ApiErrors.Endpoint(StatusCodes.Status422UnprocessableEntity, IdempotencyKeys.ConflictMessage),
            _ => ApiErrors.Endpoint(StatusCodes.Status409Conflict, "The vault holds fewer vouchers than requested."),
        };
    }

    /// <summary>
    /// Opens an ad session that ImpressionAsync later pays for. It reads the body itself, not
    /// through JsonBody, because an empty body is allowed here.
    /// </summary>
    private static async Task<IResult> AdSessionStartAsync(HttpContext context, ILotteryStore store, IOptions<LimitsOptions> limits, IOptions<RewardsOptions> rewards, TimeProvider time)
    {
        if (await EmptyObjectBodyAsync(context.Request, limits.Value.MaxBodyBytes).ConfigureAwait(false) is { } bad) return bad;
        var now = time.GetUtcNow().UtcDateTime;
        // The game receives the id while the store receives only its hash. ImpressionAsync hashes
        // the id sent back, so both places must use the same hashing.
        var (id, hash) = SecretCompare.NewToken();
        // The day passed for the daily limit is the UTC date, so the count follows UTC midnight
        // and not the player's local one.
        var outcome = await store.StartAdSessionAsync(KeyOf(context), hash, rewards.Value.MaxAdImpressionsPerDay, now.Date, now, context.RequestAborted).ConfigureAwait(false);
        return outcome.Status switch
        {
            BalanceOutcomeStatus.Done => Results.Json(new AdSessionBody(id, rewards.Value.AdClipSeconds), ApiJson.Options),
            BalanceOutcomeStatus.UnknownPlayer => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "Unknown player."),
            _ => ApiErrors.Endpoint(StatusCodes.Status429TooManyRequests, "Today's rewarded impressions are used up."),
        };
    }

    /// <summary>
    /// Credits the vault, not the wallet, for a watched ad and answers with the new vault balance.
    /// The amount comes from the settings; the claim only names the session.
    /// </summary>
    private static async Task<IResult> ImpressionAsync(JsonBody<ImpressionClaimBody> body, HttpContext context, ILotteryStore store, IOptions<RewardsOptions> rewardOptions, TimeProvider time)
    {
        var rewards = rewardOptions.Value;
        var claim = body.Value;
        if (claim.AdSessionId.Length is 0 or > 100)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "adSessionId must name the ad session started for this video.");
        var (idempotency, keyError) = IdempotencyKeys.Read(context.Request, "impression", claim);
        if (keyError is not null) return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, keyError);
        var now = time.GetUtcNow().UtcDateTime;
        // The time less AdClipSeconds is the cut-off for the session's start. With a 30-second
        // clip and a claim at 12:00:30 it is 12:00:00, so a session begun at 12:00:10 is too
        // early.
        var outcome = await store.CreditAdImpressionAsync(KeyOf(context), SecretCompare.Hash(claim.AdSessionId), rewards.AdImpressionVouchers,
            rewards.MaxAdImpressionsPerDay, now.Date, now - TimeSpan.FromSeconds(rewards.AdClipSeconds), now, idempotency, context.RequestAborted).ConfigureAwait(false);
        return outcome.Status switch
        {
            BalanceOutcomeStatus.Done => Results.Json(Balance(outcome.Vault), ApiJson.Options),
            BalanceOutcomeStatus.UnknownPlayer => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "Unknown player."),
            BalanceOutcomeStatus.UnknownSession => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "No such ad session for this player."),
            BalanceOutcomeStatus.AlreadyClaimed => ApiErrors.Endpoint(StatusCodes.Status409Conflict, "This ad session was paid already."),
            BalanceOutcomeStatus.TooEarly => ApiErrors.Endpoint(StatusCodes.Status409Conflict, "The video has not run its length yet."),
            BalanceOutcomeStatus.IdempotencyConflict => ApiErrors.Endpoint(StatusCodes.Status422UnprocessableEntity, IdempotencyKeys.ConflictMessage),
            _ => ApiErrors.Endpoint(StatusCodes.Status429TooManyRequests, "Today's rewarded impressions are used up."),
        };
    }

    /// <summary>Accepts an empty body or a JSON object; anything else is refused.</summary>
    private static async Task<IResult?> EmptyObjectBodyAsync(HttpRequest request, int maxBytes)
    {
        // Status 0 means that the body was read and data is set; another value is the HTTP status
        // to answer, with its error text.
        var (data, status, error) = await BodyReader.ReadBytesAsync(request, maxBytes).ConfigureAwait(false);
        if (status != 0) return ApiErrors.Endpoint(status, error!);
        // Must come before parsing, since JsonDocument.Parse throws on empty input. A body of
        // blanks alone is not empty and ends in the 400 below.
        if (data!.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(data);
            // Only the kind of the root is checked; what the object contains is ignored.
            return doc.RootElement.ValueKind == JsonValueKind.Object ? null : ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "The body must be a JSON object.");
        }
        catch (JsonException)
        {
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "The body is not valid JSON.");
        }
    }

    /// <summary>
    /// Lists up to WalletEntriesLimit entries of the wallet account; vault movements are not asked
    /// for. Amounts keep their sign, so a negative one is money that left the wallet.
    /// </summary>
    private static async Task<IResult> WalletEntriesAsync(HttpContext context, ILotteryStore store, IOptions<PayoutsOptions> payouts)
    {
        var rows = await store.GetLedgerAsync(KeyOf(context), LedgerAccount.Wallet, WalletEntriesLimit, context.RequestAborted).ConfigureAwait(false);
        var entries = rows.Select(r => new WalletEntryBody(r.Kind, Balance(r.Delta), EntryExtra(r, payouts.Value), WireTime.Format(r.CreatedAt))).ToList();
        return Results.Json(entries, ApiJson.Options);
    }

    /// <summary>
    /// Prefers the details stored with the entry and builds plain ones if there are none or they
    /// cannot be read, so one bad row does not fail the whole list.
    /// </summary>
    private static WalletEntryBody.ExtraBody EntryExtra(LedgerEntry row, PayoutsOptions payouts)
    {
        if (row.ExtraJson is not null)
        {
            try
            {
                // The JSON text null deserializes to null without an exception, and then the plain
                // form is used too.
                if (JsonSerializer.Deserialize<WalletEntryBody.ExtraBody>(row.ExtraJson, ApiJson.Options) is { } stored) return stored;
            }
            catch (JsonException)
            {
                // Fall through to the plain form.
            }
        }
        // The value is shown without a sign and at the present exchange rate: with a rate of 100,
        // a change of -250 gives 2.5. The cast to double keeps the fraction. A later change of the
        // rate alters this figure for old rows, but not for rows that carry stored details.
        return new WalletEntryBody.ExtraBody(0, 0, "completed", Math.Abs(row.Delta) / (double)payouts.ExchangeRate);
    }

    /// <summary>
    /// Describes the single payout option from the settings. The smallest payout is given in
    /// vouchers and in money: 1000 units at a rate of 100 show as 10. The type and id are those
    /// DynamicPayoutAsync insists on, so an option added here also needs handling there.
    /// </summary>
    public static IReadOnlyList<PayoutProviderBody> PayoutProviders(PayoutsOptions s) =>
    [
        new PayoutProviderBody(1, "PayPal", "", "Pay out your winnings to a PayPal account.",
        [
            new PayoutProviderBody.OptionBody(
                new PayoutIdBody { Type = PaypalDynamic, Id = PaypalOptionId }, "PayPal", "",
                new PayoutProviderBody.ValueBody(s.MinimumUnits / (double)s.ExchangeRate, s.Currency),
                s.MinimumUnits,
                new PayoutProviderBody.ExchangeBody(s.ExchangeRate, s.Currency)),
        ]),
    ];

    private static async Task<IResult> PaypalAuthAsync(HttpContext context, ILotteryStore store, TimeProvider time)
    {
        // The login state is the session player's: only that player can link or re-link an address with it.
        var (token, hash) = SecretCompare.NewToken();
        // Stored before the redirect, so that the state is known when the browser reaches the
        // login page. The row holds the hash, the player and the expiry time; the token itself
        // travels only in the address.
        await store.CreatePaypalLoginAsync(hash, KeyOf(context), time.GetUtcNow().UtcDateTime + PaypalPages.LoginLifetime, context.RequestAborted).ConfigureAwait(false);
        return Results.Redirect(PaypalPages.LoginPath + "?state=" + Uri.EscapeDataString(token));
    }

    /// <summary>
    /// Books a payout from the wallet. The option and amount are checked here; whether PayPal is
    /// linked and the wallet holds enough is left to the store call, which reports it as a status.
    /// </summary>
    private static async Task<IResult> DynamicPayoutAsync(JsonBody<DynamicPayoutRequestBody> body, HttpContext context, ILotteryStore store, IOptions<PayoutsOptions> payoutOptions, TimeProvider time)
    {
        var payouts = payoutOptions.Value;
        var request = body.Value;
        if (!string.Equals(request.Option.Type, PaypalDynamic, StringComparison.OrdinalIgnoreCase) || request.Option.Id != PaypalOptionId)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "Unknown payout option.");
        var amount = request.Amount;
        // The amount arrives as a double: 1000 equals its floor and passes, 1000.5 does not, and
        // NaN and infinity are stopped by the first test. The upper bound keeps the cast to long
        // below exact.
        if (!double.IsFinite(amount) || amount != Math.Floor(amount) || amount > int.MaxValue)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "amount must be a whole number of vouchers.");
        // Negative whole numbers get past the check above, as -5 equals its own floor. This line
        // turns them and zero away, which relies on MinimumUnits being above zero.
        if (amount < payouts.MinimumUnits)
            return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, $"The smallest payout is {payouts.MinimumUnits} vouchers.");
        var vouchers = (long)amount;
        // Written in the form EntryExtra reads back, with the money value worked out now: 1500
        // vouchers at a rate of 100 are recorded as 15, whatever the rate becomes later.
        var extra = ApiJson.Serialize(new WalletEntryBody.ExtraBody(1, PaypalOptionId, "completed", vouchers / (double)payouts.ExchangeRate));
        var (idempotency, keyError) = IdempotencyKeys.Read(context.Request, "payout", request);
        if (keyError is not null) return ApiErrors.Endpoint(StatusCodes.Status400BadRequest, keyError);
        var outcome = await store.RequestPayoutAsync(KeyOf(context), vouchers, PaypalDynamic, extra, time.GetUtcNow().UtcDateTime, idempotency, context.RequestAborted).ConfigureAwait(false);
        // Success is an empty JSON object, so the game has to ask for the new wallet balance
        // separately.
        return outcome.Status switch
        {
            BalanceOutcomeStatus.Done => Results.Json(new { }, ApiJson.Options),
            BalanceOutcomeStatus.IdempotencyConflict => ApiErrors.Endpoint(StatusCodes.Status422UnprocessableEntity, IdempotencyKeys.ConflictMessage),
            BalanceOutcomeStatus.UnknownPlayer => ApiErrors.Endpoint(StatusCodes.Status404NotFound, "Unknown player."),
            BalanceOutcomeStatus.NotLinked => ApiErrors.Endpoint(StatusCodes.Status403Forbidden, "Log in to PayPal first."),
            _ => ApiErrors.Endpoint(StatusCodes.Status409Conflict, "The wallet holds fewer vouchers than requested."),
        };
    }
}
