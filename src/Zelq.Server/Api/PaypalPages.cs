/*
 * Runs a small login flow in three steps: LoginPageAsync shows the form, SubmitAsync handles its
 * two buttons, and Finished shows the result after a redirect. The steps are tied together by the
 * state value, which travels in the query and then in a hidden field, and which the store knows by
 * its hash. The store decides whether a login is still pending and completes it, with an e-mail
 * address for a login or null for a cancellation.
 */
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The simulated PayPal login: a page with a form that links an e-mail address to the player and
/// ends on ".../finished?status=success" or "...status=cancelled". The password is checked for
/// presence only and never stored.
/// </summary>
internal static class PaypalPages
{
    public const string LoginPath = "/payout/v1/paypal/login";
    public const string FinishedPath = "/payout/v1/paypal/finished";
    public static readonly TimeSpan LoginLifetime = TimeSpan.FromMinutes(15);

    public static void Map(IEndpointRouteBuilder app)
    {
        var pages = app.MapGroup("").WithErrorShape(ApiAreaMetadata.Default).WithTags("PayPal login");
        // A browser gets the page; the game's own client, asking for JSON only, gets {} or the area's error.
        pages.MapGet(LoginPath, LoginPageAsync).Produces<EmptyBody>(StatusCodes.Status200OK).ProducesEndpointError(400)
            .WithMetadata(new HtmlPageMetadata([StatusCodes.Status200OK, StatusCodes.Status400BadRequest]))
            .WithQuery("state", Microsoft.OpenApi.JsonSchemaType.String, "The login state of the auth redirect.", required: true);
        pages.MapPost(LoginPath, SubmitAsync).Accepts<PaypalLoginForm>("application/x-www-form-urlencoded")
            .Produces(StatusCodes.Status302Found).Produces<string>(StatusCodes.Status400BadRequest, "text/html");
        pages.MapGet(FinishedPath, (HttpContext c) => Finished(c.Request.Query["status"])).Produces<string>(StatusCodes.Status200OK, "text/html")
            .WithQuery("status", Microsoft.OpenApi.JsonSchemaType.String, "\"success\" or \"cancelled\".");
    }

    private static async Task<IResult> LoginPageAsync(HttpContext context, ILotteryStore store, TimeProvider time)
    {
        var state = context.Request.Query["state"].ToString();
        // An empty or overlong state counts as not pending without a store call. Showing the page
        // only checks the login and does not use it up, so the page can be reloaded.
        var pending = state.Length is > 0 and <= 100
            && await store.IsPaypalLoginPendingAsync(SecretCompare.Hash(state), time.GetUtcNow().UtcDateTime, context.RequestAborted).ConfigureAwait(false);
        // The game's own HTTP client lands here after the auth redirect and only wants the address.
        if (WantsJson(context.Request))
            return pending ? Results.Json(new { }, ApiJson.Options) : ApiErrors.Endpoint(StatusCodes.Status400BadRequest, "The login link is unknown or expired.");
        return pending ? Page(LoginForm(state, null)) : Page(Message("Login link expired", "This PayPal login link is no longer valid. Close this page and try again."), StatusCodes.Status400BadRequest);
    }

    private static bool WantsJson(HttpRequest request)
    {
        var accept = request.Headers[HeaderNames.Accept].ToString();
        return accept.Contains("application/json", StringComparison.OrdinalIgnoreCase) && !accept.Contains("text/html", StringComparison.OrdinalIgnoreCase);
    }

    private static async Task<IResult> SubmitAsync(HttpContext context, ILotteryStore store, TimeProvider time)
    {
        // ReadFormAsync throws InvalidOperationException for other content types, which the catch
        // below does not cover, so they are turned away here.
        if (!context.Request.HasFormContentType) return Page(Message("Bad request", "The login form was not sent as a form."), StatusCodes.Status400BadRequest);
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is InvalidDataException or BadHttpRequestException or IOException)
        {
            return Page(Message("Bad request", "The login form could not be read."), StatusCodes.Status400BadRequest);
        }
        var state = form["state"].ToString();
        var now = time.GetUtcNow().UtcDateTime;
        if (state.Length is 0 or > 100) return Page(Message("Bad request", "The login form lacks its state."), StatusCodes.Status400BadRequest);
        var hash = SecretCompare.Hash(state);
        // Handled before the e-mail and password checks, because the cancel form sends neither
        // field. The null e-mail tells the store that nothing is to be linked. The result is not
        // looked at, so a state that is no longer pending also ends on the cancelled page.
        if (form["action"] == "cancel")
        {
            await store.CompletePaypalLoginAsync(hash, null, now, context.RequestAborted).ConfigureAwait(false);
            return Results.Redirect(FinishedPath + "?status=cancelled");
        }
        var email = form["email"].ToString().Trim();
        var password = form["password"].ToString();
        // A rough check of shape only: "a@b" passes with 3 characters, while " a@ " is trimmed to
        // 2 and fails. The password is used nowhere after this test.
        if (email.Length is < 3 or > 254 || !email.Contains('@') || password.Length == 0)
        {
            // Asks whether the login is still open before showing the form again, so the player is
            // not told to correct fields on a link that can no longer succeed.
            if (!await store.IsPaypalLoginPendingAsync(hash, now, context.RequestAborted).ConfigureAwait(false))
                return Page(Message("Login link expired", "This PayPal login link is no longer valid. Close this page and try again."), StatusCodes.Status400BadRequest);
            return Page(LoginForm(state, "Enter your e-mail address and password."), StatusCodes.Status400BadRequest);
        }
        // The store has the last word: the login may have expired or been completed since the page
        // was shown, and false then leads to the expired page.
        if (!await store.CompletePaypalLoginAsync(hash, email, now, context.RequestAborted).ConfigureAwait(false))
            return Page(Message("Login link expired", "This PayPal login link is no longer valid. Close this page and try again."), StatusCodes.Status400BadRequest);
        // Redirecting leaves the browser on a GET page, so a reload does not send the e-mail and
        // password again.
        return Results.Redirect(FinishedPath + "?status=success");
    }

    /// <summary>
    /// Any value other than exactly "success", a missing one included, shows the cancelled page.
    /// The text depends on the query alone.
    /// </summary>
    private static IResult Finished(string? status) => status == "success"
        ? Page(Message("PayPal account linked", "You are logged in. You can close this page."))
        : Page(Message("PayPal login cancelled", "No account was linked. You can close this page."));

    /// <summary>
    /// Login and cancel are separate forms, each with its own copy of the state, so cancelling
    /// sends no e-mail or password. Typed values are not filled in again after an error.
    /// </summary>
    private static string LoginForm(string state, string? error)
    {
        // The state comes from the request, so it must be encoded before it goes into the
        // attribute.
        var s = HtmlEncoder.Default.Encode(state);
        var e = error is null ? "" : $"<p class=\"error\">{HtmlEncoder.Default.Encode(error)}</p>";
        return $"""
            <h1>Log in to PayPal</h1>
            <p>Link your PayPal account to receive payouts.</p>
            {e}
            <form method="post" action="{LoginPath}">
              <input type="hidden" name="state" value="{s}">
              <p><label>E-mail <input type="text" name="email"></label></p>
              <p><label>Password <input type="password" name="password"></label></p>
              <p><button type="submit" name="action" value="login">Log in</button></p>
            </form>
            <form method="post" action="{LoginPath}">
              <input type="hidden" name="state" value="{s}">
              <p><button type="submit" name="action" value="cancel">Cancel</button></p>
            </form>
            """;
    }

    private static string Message(string title, string text) =>
        $"<h1>{HtmlEncoder.Default.Encode(title)}</h1>\n<p>{HtmlEncoder.Default.Encode(text)}</p>";

    /// <summary>
    /// Puts body in unencoded; Message and LoginForm encode their values first, and a new caller
    /// has to do so too.
    /// </summary>
    private static IResult Page(string body, int status = StatusCodes.Status200OK) => Results.Content(
        $"<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>PayPal</title></head><body>\n{body}\n</body></html>\n",
        "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);
}
