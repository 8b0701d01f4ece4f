/*
 * Shows a player the offers as HTML and credits the one whose button is pressed. Both handlers
 * first turn the link's token into a player through PlayerOfAsync and answer with the expired page
 * if that gives null. ShowAsync then renders the list, while CompleteAsync has the store credit
 * the offer and renders the same list with a note on top. No state is kept between requests: the
 * token and a transaction id travel in hidden fields of each form.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Api.Http;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The offerwall provider's page, shown in the game's web view. The link's token names the player;
/// each offer's form carries a fresh transaction id, so a form sent twice credits once.
/// </summary>
internal static class OfferwallPages
{
    public const string PagePath = OfferwallApi.Prefix + "/page";

    public static void Map(IEndpointRouteBuilder app)
    {
        // The group has an empty prefix because PagePath is already the full path. It asks for no
        // key: the token in the query or form is what identifies the player.
        var pages = app.MapGroup("").WithErrorShape(ApiAreaMetadata.Default).WithTags("Offerwall page");
        pages.MapGet(PagePath, ShowAsync).Produces<string>(StatusCodes.Status200OK, "text/html").Produces<string>(StatusCodes.Status400BadRequest, "text/html")
            .WithQuery("token", Microsoft.OpenApi.JsonSchemaType.String, "The link's token, from POST /offerwall/v1/link.", required: true);
        pages.MapPost(PagePath, CompleteAsync).Accepts<Wire.OfferPageForm>("application/x-www-form-urlencoded")
            .Produces<string>(StatusCodes.Status200OK, "text/html").Produces<string>(StatusCodes.Status400BadRequest, "text/html");
    }

    /// <summary>
    /// Gives the player's key, or null for a token that is empty, too long or not found by the
    /// store at this time. The length check comes first, so an oversized value is neither hashed
    /// nor looked up. Tokens are looked up by hash because that is how LinkAsync stored them.
    /// </summary>
    private static async Task<string?> PlayerOfAsync(string token, ILotteryStore store, TimeProvider time, CancellationToken ct) =>
        token.Length is 0 or > 100 ? null : await store.FindOfferwallLinkAsync(SecretCompare.Hash(token), time.GetUtcNow().UtcDateTime, ct).ConfigureAwait(false);

    private static async Task<IResult> ShowAsync(HttpContext context, ILotteryStore store, IOptions<OfferwallOptions> offerwall, TimeProvider time)
    {
        var token = context.Request.Query["token"].ToString();
        if (await PlayerOfAsync(token, store, time, context.RequestAborted).ConfigureAwait(false) is not { } player) return Expired();
        return await OfferListAsync(token, player, null, offerwall.Value.MaxRepeatsPerDay, store, context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task<IResult> CompleteAsync(HttpContext context, ILotteryStore store, IOptions<OfferwallOptions> offerwall, TimeProvider time)
    {
        // Checked before reading, since ReadFormAsync throws InvalidOperationException for another
        // content type and the catch below does not cover that.
        if (!context.Request.HasFormContentType) return Page(Message("Bad request", "The offer was not sent as a form."), StatusCodes.Status400BadRequest);
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is InvalidDataException or BadHttpRequestException or IOException)
        {
            return Page(Message("Bad request", "The offer form could not be read."), StatusCodes.Status400BadRequest);
        }
        var token = form["token"].ToString();
        // The player comes from the token alone, so the form has no field that could name another
        // one.
        if (await PlayerOfAsync(token, store, time, context.RequestAborted).ConfigureAwait(false) is not { } player) return Expired();
        var offerId = form["offerId"].ToString();
        var transaction = form["transaction"].ToString();
        // The limit applies to the bare transaction id; the stored one is five characters longer
        // because of the "page:" prefix.
        if (offerId.Length is 0 or > 100 || transaction.Length is 0 or > 100)
            return Page(Message("Bad request", "The offer form is incomplete."), StatusCodes.Status400BadRequest);
        var now = time.GetUtcNow().UtcDateTime;
        // The transaction id is the page's own; prefixing it keeps it apart from the provider's server-side ids.
        var outcome = await store.CompleteOfferAsync(player, offerId, "page:" + transaction, offerwall.Value.MaxRepeatsPerDay, now.Date, now, context.RequestAborted).ConfigureAwait(false);
        // Every outcome is a page the player reads in the web view, so it answers 200 with its note.
        var note = outcome.Status switch
        {
            BalanceOutcomeStatus.Done or BalanceOutcomeStatus.Duplicate => $"Offer completed: {outcome.Changed} coins are yours.",
            BalanceOutcomeStatus.LimitReached => "You have done this offer as often as today allows. Come back tomorrow.",
            BalanceOutcomeStatus.AlreadyCompleted => "You have completed this offer already.",
            BalanceOutcomeStatus.UnknownOffer => "This offer is no longer available.",
            _ => "This offer could not be completed.",
        };
        // Rendered after the completion, so the list is read afresh: a one-time offer just done
        // shows as completed, and a repeatable one gets a form with a new transaction id.
        return await OfferListAsync(token, player, note, offerwall.Value.MaxRepeatsPerDay, store, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Builds the page for both handlers; note is null on a plain visit. Text from the store and
    /// the token are HTML-encoded before they are appended, and new fields must do the same.
    /// </summary>
    private static async Task<IResult> OfferListAsync(string token, string player, string? note, int repeatsPerDay, ILotteryStore store, CancellationToken ct)
    {
        var offers = await store.GetOffersAsync(ct).ConfigureAwait(false);
        var done = await store.GetCompletedOffersAsync(player, ct).ConfigureAwait(false);
        var t = HtmlEncoder.Default.Encode(token);
        var html = new StringBuilder("<h1>Earn coins</h1>\n<p>Complete an offer and its coins are added to your balance.</p>\n");
        if (note is not null) html.Append("<p class=\"note\">").Append(HtmlEncoder.Default.Encode(note)).Append("</p>\n");
        foreach (var offer in offers)
        {
            var id = HtmlEncoder.Default.Encode(offer.Id);
            html.Append("<h2>").Append(HtmlEncoder.Default.Encode(offer.Name)).Append("</h2>\n<p>")
                .Append(HtmlEncoder.Default.Encode(offer.Description)).Append(' ').Append(offer.Coins).Append(" coins").Append(offer.Repeatable ? $", up to {repeatsPerDay} times a day." : ".").Append("</p>\n");
            // Only a one-time offer loses its form. A repeatable one keeps its button even at the
            // daily limit, and the store then answers LimitReached.
            if (!offer.Repeatable && done.Contains(offer.Id))
            {
                html.Append("<p>Completed.</p>\n");
                continue;
            }
            // Made anew for each form on each rendering, so resending one form repeats its id
            // while a reloaded page can earn again. The token is 32 random bytes as 43 characters
            // of letters, digits, "-" and "_", so it needs no encoding and fits the limit of 100.
            var transaction = SecretCompare.NewToken().Token;
            html.Append(CultureInfo.InvariantCulture, $"<form method=\"post\" action=\"{PagePath}\">\n")
                .Append(CultureInfo.InvariantCulture, $"  <input type=\"hidden\" name=\"token\" value=\"{t}\">\n")
                .Append(CultureInfo.InvariantCulture, $"  <input type=\"hidden\" name=\"offerId\" value=\"{id}\">\n")
                .Append(CultureInfo.InvariantCulture, $"  <input type=\"hidden\" name=\"transaction\" value=\"{transaction}\">\n")
                .Append(CultureInfo.InvariantCulture, $"  <p><button type=\"submit\" name=\"complete\" value=\"{id}\">Complete: {offer.Coins} coins</button></p>\n")
                .Append("</form>\n");
        }
        return Page(html.ToString());
    }

    private static IResult Expired() =>
        Page(Message("Link expired", "This offer page is no longer valid. Close it and open the offers again."), StatusCodes.Status400BadRequest);

    private static string Message(string title, string text) =>
        $"<h1>{HtmlEncoder.Default.Encode(title)}</h1>\n<p>{HtmlEncoder.Default.Encode(text)}</p>";

    /// <summary>
    /// Inserts body as it stands, so callers must have encoded any text in it.
    /// </summary>
    private static IResult Page(string body, int status = StatusCodes.Status200OK) => Results.Content(
        $"<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>Offers</title></head><body>\n{body}</body></html>\n",
        "text/html; charset=utf-8", Encoding.UTF8, status);
}
