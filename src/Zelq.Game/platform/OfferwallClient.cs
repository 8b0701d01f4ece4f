/*
 * Sends the offerwall requests of one player to the backend and wraps each outcome in an
 * OfferwallAnswer. GetOffersAsync and CompleteAsync only describe their request; SendAsync builds
 * it, adds the key, applies the time-out and reads the JSON. DesktopOfferwall uses the offers call
 * as its start-up check and keeps the client only if that succeeds.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Zelq.Engine;
using Zelq.Game.Online;

namespace Zelq.Game.Platform;

/// <summary>
/// Talks to the offerwall area of the game backend: the offers of one player and the completion notice
/// that credits an offer's coins. Every call carries the offerwall key and its own time-out on the
/// host's clock; failures come back as answers, never as exceptions.
/// </summary>
public sealed class OfferwallClient
{
    public const string KeyHeader = "X-Offerwall-Key";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    private static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);

    private readonly string appHash;
    private readonly string userId;
    private readonly TimeProvider clock;

    public OfferwallClient(string appHash, string userId, TimeProvider clock)
    {
        this.appHash = appHash;
        this.userId = userId;
        this.clock = clock;
    }

    public string UserId => userId;

    private static string Area => BackendUrls.BaseUrl + "/offerwall/v1";

    /// <summary>
    /// The id is escaped so that its characters cannot break the query: "a&amp;b" is sent as
    /// "a%26b".
    /// </summary>
    public Task<OfferwallAnswer<List<OfferwallOffer>>> GetOffersAsync() =>
        SendAsync<List<OfferwallOffer>>(() => new HttpRequestMessage(HttpMethod.Get, Area + "/offers?userId=" + Uri.EscapeDataString(userId)));

    /// <summary>Credits an offer once; <paramref name="transactionId"/> makes a repeated notice harmless.</summary>
    public Task<OfferwallAnswer<OfferCompletion>> CompleteAsync(string offerId, string transactionId) =>
        SendAsync<OfferCompletion>(() => new HttpRequestMessage(HttpMethod.Post, Area + "/complete")
        {
            Content = JsonContent.Create(new { userId, offerId, transactionId }, options: json),
        });

    /// <summary>
    /// Takes a function instead of a finished request, so that an exception from reading the
    /// backend address is raised inside the try below and becomes an answer.
    /// </summary>
    private async Task<OfferwallAnswer<T>> SendAsync<T>(Func<HttpRequestMessage> make) where T : class
    {
        HttpRequestMessage request;
        try
        {
            request = make();
        }
        catch (InvalidOperationException e) // no usable backend address is configured
        {
            return new OfferwallAnswer<T>(null, 0, e.Message);
        }
        using (request)
        {
            request.Headers.TryAddWithoutValidation(KeyHeader, appHash);
            // The path leaves out the query, which keeps the user id out of the log lines below.
            string what = request.Method + " " + request.RequestUri!.AbsolutePath;
            // One time-out covers both the sending and the reading of the body, as both get its
            // token.
            using var timeout = OnlineEnvironment.Current.RequestTimeout(Timeout, clock);
            try
            {
                using var response = await OnlineEnvironment.Current.Http.SendAsync(request, timeout.Token);
                int status = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    Log.Warning($"[Offerwall] {what} answered {status}");
                    return new OfferwallAnswer<T>(null, status, response.ReasonPhrase ?? "");
                }
                var value = JsonSerializer.Deserialize<T>(await response.Content.ReadAsStringAsync(timeout.Token), json);
                // A body holding the JSON literal null gives no value, so it is reported as a
                // failure that keeps its HTTP status.
                return value is null
                    ? new OfferwallAnswer<T>(null, status, "The answer was empty.")
                    : new OfferwallAnswer<T>(value, status, "");
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException)
            {
                Log.Warning($"[Offerwall] {what} failed: {e.GetType().Name}");
                // Status 0 makes DesktopOfferwall show the error text instead of a number. A body
                // that is not valid JSON also ends here, with 0 in place of the status received.
                return new OfferwallAnswer<T>(null, 0, e is OperationCanceledException ? "The offerwall did not answer in time." : e.Message);
            }
        }
    }
}
