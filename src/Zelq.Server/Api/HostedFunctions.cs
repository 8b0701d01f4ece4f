/*
 * Dispatches a hosted function call by name, parses its parameter into the type that function
 * expects, and runs it for the session's player. ExecuteAsync picks the function and Run does the
 * parsing, so a handler only sees a parameter object that parsed. Setup, submit and refresh first
 * compare any userId with the session through OtherPlayer, then call the store and wrap the
 * outcome with Result or Refused. The spend limit functions are delegated to SpendLimitFunctions,
 * which also words the answer for a reached daily limit.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Zelq.Server.Api.Wire;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The server functions. Each acts for the session's player: a userId parameter naming anyone else
/// is refused. Refusals answer as service errors with a message the game shows.
/// </summary>
internal sealed class HostedFunctions(ILotteryStore store, IOptions<PlayersOptions> players, TimeProvider time, SpendLimitFunctions limits)
{
    public const string SetupNewPlayer = "SetupNewPlayerFunction";
    public const string SubmitTicket = "SubmitTicketFunction";
    public const string RefreshTickets = "RefreshTicketsFunction";
    private const int MaxIdLength = 200;

    /// <summary>
    /// Names match exactly, including case. The spend limit read is the one function that ignores
    /// its parameter, so it works without one; the others go through Run and need a JSON object.
    /// </summary>
    public Task<IResult> ExecuteAsync(string name, JsonElement? parameter, SessionRecord session, HttpRequest request, CancellationToken ct) => name switch
    {
        SetupNewPlayer => Run<SetupNewPlayerParameters>(parameter, p => SetupAsync(p, session, ct)),
        SubmitTicket => Run<SubmitTicketParameters>(parameter, p => SubmitAsync(p, session, request, ct)),
        RefreshTickets => Run<RefreshTicketsParameters>(parameter, p => RefreshAsync(p, session, ct)),
        SpendLimitFunctions.Get => limits.GetAsync(session, ct),
        SpendLimitFunctions.Set => Run<SpendLimitParameters>(parameter, p => limits.SetAsync(p, session, ct)),
        _ => Task.FromResult(ApiErrors.Hosted(StatusCodes.Status400BadRequest, "FunctionNotFound", "There is no function of that name.")),
    };

    private static Task<IResult> Run<T>(JsonElement? parameter, Func<T, Task<IResult>> run) where T : class
    {
        // The pattern fails for an absent parameter as well as for JSON null, an array or a
        // string, so element is a real object below. A function without arguments of its own still
        // needs {}.
        if (parameter is not { ValueKind: JsonValueKind.Object } element)
            return Task.FromResult(ApiErrors.Hosted(StatusCodes.Status400BadRequest, "InvalidParams", "functionParameter must be a JSON object."));
        var parsed = BodyReader.Parse<T>(element);
        return parsed.Ok ? run(parsed.Value!) : Task.FromResult(ApiErrors.Hosted(parsed.Status, "InvalidParams", parsed.Error!));
    }

    /// <summary>
    /// The HTTP status is 400 for all of these; the code is what lets a client tell one refusal
    /// from another.
    /// </summary>
    private static IResult Refused(int code, string message) => ApiErrors.Hosted(StatusCodes.Status400BadRequest, "FunctionRefused", code, message);

    private static IResult Result(object value) => Results.Json(new ExecuteFunctionResponse(value), ApiJson.Options);

    /// <summary>Null when <paramref name="userId"/> is absent or names the session's player; otherwise the refusal.</summary>
    private static IResult? OtherPlayer(string? userId, SessionRecord session) =>
        ActingPlayer.Names(userId, session)
            ? null
            : ApiErrors.Hosted(StatusCodes.Status403Forbidden, "NotAllowed", StatusCodes.Status403Forbidden, "userId does not name the logged-in player.");

    private async Task<IResult> SetupAsync(SetupNewPlayerParameters p, SessionRecord session, CancellationToken ct)
    {
        if (OtherPlayer(p.UserId, session) is { } refusal) return refusal;
        // Only the exact text "yes" skips the coins; "YES", "true" or an absent value grants
        // StartingCoins.
        var coins = p.SkipCoins == "yes" ? 0 : players.Value.StartingCoins;
        var outcome = await store.SetupPlayerAsync(session.PlayerId, coins, time.GetUtcNow().UtcDateTime, ct).ConfigureAwait(false);
        // A repeated setup is a success, not a refusal: the store reports Duplicate, and the
        // caller sees alreadySetUp as true with the balance the store returned.
        return Result(new { coins = outcome.Coins, alreadySetUp = outcome.Status == BalanceOutcomeStatus.Duplicate });
    }

    private async Task<IResult> SubmitAsync(SubmitTicketParameters p, SessionRecord session, HttpRequest request, CancellationToken ct)
    {
        if (OtherPlayer(p.UserId, session) is { } refusal) return refusal;
        // Numbers and id lengths are checked before the idempotency key is read, so a malformed
        // ticket is refused without reaching the store.
        if (!TicketNumbers.AreValid(p.Numbers))
            return Refused(ApiErrors.CorruptedData, "A ticket needs six different numbers from 1 to 49.");
        // The daily event id is required, the other three are optional: a null length compares as
        // false and passes. An id of 200 characters passes, one of 201 is refused.
        if (p.LotteryId.Length is 0 or > MaxIdLength || p.WeeklyLotteryId?.Length > MaxIdLength
            || p.RegistrationId?.Length > MaxIdLength || p.WeeklyRegistrationId?.Length > MaxIdLength)
            return Refused(ApiErrors.CorruptedData, "The event or registration ids are empty or too long.");
        // A retry made a second later carries other registration ids (they hold the time): the purchase is its numbers and events.
        var (idempotency, keyError) = IdempotencyKeys.Read(request, "ticket", new { p.Numbers, p.LotteryId, p.WeeklyLotteryId });
        if (keyError is not null) return ApiErrors.Hosted(StatusCodes.Status400BadRequest, "InvalidParams", keyError);
        // A missing daily registration id is passed on as an empty string, while missing weekly
        // ids stay null. The idempotency value goes along with the command, so the store decides
        // whether this is a first purchase, a repeat or a conflict.
        var outcome = await store.SubmitTicketAsync(new SubmitTicketCommand(
            session.PlayerId, p.Numbers.ToArray(), p.LotteryId, p.RegistrationId ?? "", p.WeeklyLotteryId, p.WeeklyRegistrationId,
            LotteryTypes.Daily, LotteryTypes.Weekly, time.GetUtcNow().UtcDateTime), idempotency, ct).ConfigureAwait(false);
        // Registration not started and registration ended share one code and differ only in their
        // message. A key conflict answers 422 instead of 400. The last arm catches any status not
        // listed, so a new status needs an arm of its own or it is reported as an already
        // registered ticket.
        return outcome.Status switch
        {
            SubmitTicketStatus.Accepted => Result(new
            {
                ticketId = outcome.DailyTicketId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                weeklyTicketId = outcome.WeeklyTicketId?.ToString(System.Globalization.CultureInfo.InvariantCulture),
                coins = outcome.CoinsAfter,
            }),
            SubmitTicketStatus.NoSuchEvent => Refused(ApiErrors.NoSuchEvent, "No such event."),
            SubmitTicketStatus.RegistrationNotStarted => Refused(ApiErrors.RegistrationEnded, "Registration has not started yet."),
            SubmitTicketStatus.RegistrationEnded => Refused(ApiErrors.RegistrationEnded, "Registration time ended."),
            SubmitTicketStatus.NotEnoughCoins => Refused(ApiErrors.NotEnoughCoins, "Not enough coins."),
            SubmitTicketStatus.DailyLimitReached => SpendLimitFunctions.Reached(outcome.DailyLimit, time.GetUtcNow().UtcDateTime),
            SubmitTicketStatus.IdempotencyConflict => ApiErrors.Hosted(StatusCodes.Status422UnprocessableEntity, "IdempotencyConflict", IdempotencyKeys.ConflictMessage),
            _ => Refused(ApiErrors.TicketAlreadyExists, "This ticket was already registered."),
        };
    }

    private async Task<IResult> RefreshAsync(RefreshTicketsParameters p, SessionRecord session, CancellationToken ct)
    {
        if (OtherPlayer(p.UserId, session) is { } refusal) return refusal;
        // The lists follow the settlements by themselves; this reports what they hold.
        var tickets = await store.GetPlayerTicketsAsync(session.PlayerId, TicketLists.Limit, ct).ConfigureAwait(false);
        // Unsettled tickets are current whatever their Win holds; settled ones split by Win. Five
        // tickets, two unsettled and three settled with wins 0, 0 and 30, give current 2, winning
        // 1 and loser 2.
        return Result(new
        {
            current = tickets.Count(t => !t.Settled),
            winning = tickets.Count(t => t.Settled && t.Win > 0),
            loser = tickets.Count(t => t.Settled && t.Win == 0),
        });
    }
}
