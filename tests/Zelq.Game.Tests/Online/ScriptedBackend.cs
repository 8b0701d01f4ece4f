/*
 * Maps request paths to canned JSON answers, preloaded with a successful start-up for one player;
 * a test replaces single routes through Json and hands Answer to its transport.
 */
using System.Net;

namespace Zelq.Game.Tests.Online;

/// <summary>Answers by request path, for tests that run the whole online start-up against a scripted transport.</summary>
public sealed class ScriptedBackend
{
    private readonly Dictionary<string, Func<HttpRequestMessage, HttpResponseMessage>> routes = new();

    public ScriptedBackend(DateTime serverTime)
    {
        // The Z is copied literally and nothing is converted, so serverTime must already be UTC.
        Json("/user/v1/time", $"{{\"time\":\"{serverTime:yyyy-MM-ddTHH:mm:ssZ}\"}}");
        Json("/user/v1/profile", "{\"cachedV\":0}");
        Json("/wallet/v1/vault/balance", "{\"amount\":0,\"currency\":\"vouchers\"}");
        Json("/wallet/v1/wallet/balance", "{\"amount\":20000,\"currency\":\"vouchers\"}");
        Json("/hosted/v1/client/login-custom-id", "{\"playerId\":\"P1\",\"sessionTicket\":\"s3cret-ticket\",\"newlyCreated\":true}");
        Json("/hosted/v1/client/execute-function", "{\"functionResult\":{}}");
        Json("/payout/v1/options", "[{\"id\":1,\"name\":\"PayPal\",\"options\":[{\"id\":{\"type\":\"paypalDynamic\",\"id\":7},\"units\":10000,\"exchange\":{\"rate\":100000,\"currency\":\"usd\"}}]}]");
        Json("/payout/v1/paypal/auth", "{}");
        Json("/payout/v1/request/dynamic", "{}");
        Json("/wallet/v1/wallet/entries", "[]");
        Json("/reward/v1/session/start", "{\"adSessionId\":\"ad-1\",\"clipSeconds\":5}");
    }

    public ScriptedBackend Json(string path, string body, HttpStatusCode status = HttpStatusCode.OK)
    {
        // Assigning by key replaces an earlier route, so a test can override a default. The lambda
        // builds a new response for each request, since a response's receiver may dispose it.
        routes[path] = _ => ScriptedHandler.Answer(status, body);
        return this;
    }

#pragma warning disable CA2000 // the answer is the transport's to hand on and its receiver's to dispose
    /// <summary>
    /// Matches the path alone: the query and the HTTP method play no part, and a path with no route
    /// gets a 404 with a JSON error body.
    /// </summary>
    public Task<HttpResponseMessage> Answer(HttpRequestMessage request) =>
        Task.FromResult(routes.TryGetValue(request.RequestUri!.AbsolutePath, out var route)
            ? route(request)
            : ScriptedHandler.Answer(HttpStatusCode.NotFound, "{\"err\":\"no route\",\"code\":404}"));
#pragma warning restore CA2000
}
