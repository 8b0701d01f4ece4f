/*
 * Drives the game's online managers through one long player story against an in-process server:
 * start-up, ticket purchase, ad reward, payout options and a second start. The client's traffic
 * passes through a recording relay, so the test can check both what the client concluded and what
 * it put on the wire. The steps build on each other: coins must be credited before the ticket is
 * bought, and the vault filled before it is transferred. Routines and calls only finish while the
 * fixture steps its frames, which is what the Run and Await helpers do.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;
using Zelq.Server;
using Zelq.Testing;

namespace Zelq.Game.Tests.Online;

/// <summary>The backend client against the real game server, started in this process on the test's fake clock.</summary>
public sealed class RealServerTests
{
    /// <summary>
    /// Owns the server and the relay in front of it; the relay needs the server's address, so
    /// StartAsync creates it second.
    /// </summary>
    private sealed class Backend : IAsyncDisposable
    {
        private InProcessServer server = null!;

        public ZelqServer Server => server.Server;
        public RecordingRelay Relay { get; private set; } = null!;
        public HttpClient Direct => server.Direct;

        public static async Task<Backend> StartAsync(TimeProvider clock)
        {
            var backend = new Backend();
            backend.server = await InProcessServer.StartAsync(new ZelqServerOptions
            {
                ScheduleProfile = "demo",
                TimeProvider = clock,
                // The test claims a video's impression without waiting out its clip.
                Settings = new Dictionary<string, string?> { ["Rewards:AdClipSeconds"] = "0" },
            }, runDueWork: true, folderPrefix: "zelq-client-server-");
            backend.Relay = new RecordingRelay(backend.Server.BaseUrl);
            return backend;
        }

        /// <summary>Credits coins the way the offerwall does, server to server.</summary>
        public async Task CreditCoinsAsync(string userId)
        {
            // Goes through the server's own client, not the relay, so these calls stay out of the
            // recorded requests that the test counts.
            using var offers = new HttpRequestMessage(HttpMethod.Get, "/offerwall/v1/offers?userId=" + userId);
            offers.Headers.Add("X-Offerwall-Key", InProcessServer.OfferwallKey);
            using var listed = await Direct.SendAsync(offers);
            var list = JsonNode.Parse(await listed.Content.ReadAsStringAsync())!.AsArray();
            // Takes whichever offer is listed first, under a fresh id for each completion.
            using var completed = await server.CompleteOfferAsync(userId, list[0]!["id"]!.GetValue<string>(), Guid.NewGuid().ToString());
            completed.EnsureSuccessStatusCode();
        }

        public async ValueTask DisposeAsync()
        {
            // The relay goes first, while the server it forwards to is still up; it is null if the
            // relay was never created.
            if (Relay is not null) await Relay.DisposeAsync();
            await server.DisposeAsync();
        }
    }

    /// <summary>A game host whose managers talk to <paramref name="backend"/> through its recording relay.</summary>
    private static OnlineFixture Client(Preferences preferences, Func<OnlineFixture, Backend> backendFor)
    {
        // The fixture comes first because backendFor may need its clock to start the server. The
        // base address is set before the managers are added, so they start against the relay.
        var f = new OnlineFixture(new FixedReachability(), preferences: preferences, scripted: false);
        GameSettings.Current.Set([new("Backend:BaseUrl", backendFor(f).Relay.BaseUrl)]);
        GameManagers.Add(f.Host, save: new SaveManager(), online: true);
        return f;
    }

    /// <summary>Runs a routine of the online manager to its end.</summary>
    private static void Run(OnlineFixture f, System.Collections.IEnumerator routine)
    {
        // Starts the routine on the current OnlineManager instance, then steps the game until it
        // is done; without the stepping it would not advance.
        var running = OnlineManager.instance!.StartRoutine(routine);
        Assert.True(f.Test.StepUntil(() => running.IsDone, 120), "the routine did not finish");
    }

    private static T Await<T>(OnlineFixture f, Func<Task<T>> call) => f.Run(call, 120);

    [Fact]
    public async Task The_whole_client_works_against_the_real_server()
    {
        var preferences = new Preferences(null);
        // Filled in by the callback, since the server can only start once Client has made the
        // fixture whose clock it shares.
        Backend? started = null;
        // The server runs on the game's fake clock, so both agree on "now" as the test moves it.
        using var f = Client(preferences, host => started = Backend.StartAsync(host.Test.Clock).GetAwaiter().GetResult());
        await using var backend = started!;
        var online = OnlineManager.instance!;

        // Start-up: time, profile, hosted login with the new player's set-up, wallet.
        Assert.True(f.Test.StepUntil(() => online.isInitialized, 120), "start-up did not finish");
        var tracking = TrackingManager.instance!;
        var sdk = online.onlineSdk!;
        // Compares the whole state, so an additional flag fails the test just as a missing one
        // does.
        Assert.Equal(OnlineState.LoggedIn | OnlineState.ValidServerTime | OnlineState.ValidProfile | OnlineState.PaymentInitialized,
            (OnlineState)online.currentState);
        Assert.InRange(Math.Abs((TimerUtility.CurrentTime - f.Test.Clock.GetUtcNow().UtcDateTime).TotalSeconds), 0, 1);
        Assert.Equal((0, 0), (online.WalletAmount, online.VaultAmount));
        // A snapshot: requests sent later are not in this list, and entry 0 is the first request
        // on the first recorded connection.
        var requests = backend.Relay.Requests;
        Assert.Equal("/user/v1/time", requests[0].Path);
        Assert.Single(requests, r => r.Path == "/hosted/v1/client/execute-function" && r.Body.Contains("SetupNewPlayerFunction"));

        // The header set as the server received it.
        var time = requests[0];
        var app = AppInfo.Default;
        var expected = new (string, string)[]
        {
            ("Content-Type", "application/json"), ("Accept", "application/json"), ("Version", app.Version), ("X-Client-Id", app.Identifier),
            ("X-Client-Token", GameSettings.Current["Keys:ClientToken"]), ("X-User-Id", tracking.userId), ("X-Locale", "en"),
            ("X-Client-Version", app.Version), ("X-Api-Key", GameSettings.Current["Keys:GameApiKey"]), ("X-Kovari-Uuid", tracking.userId),
            ("X-Kovari-ClientId", app.Identifier), ("X-Advertiser-Id", tracking.advertisingId!), ("X-App-Id", app.Identifier),
            ("X-App-Token", GameSettings.Current["Keys:ClientToken"]), ("X-App-Version", "100"), ("X-Bundle-Version", "100"),
            ("X-User-Uuid", tracking.userId),
        };
        // The name is part of both tuples so that a failure shows which header differed.
        foreach (var (name, value) in expected) Assert.Equal((name, value), (name, time.Header(name)));

        // Events, then a ticket bought with coins the offerwall credited.
        GetAllEventsResponse? events = null;
        // The callback stores the parsed body and the returned value carries the status code; both
        // are there once Await returns.
        Assert.Equal(200, Await(f, () => sdk.GetCurrentEventsAsync(r => events = r)).code);
        var daily = events!.arrayContainer.First(e => e.type == "zelqDailyLottery");
        var weekly = events.arrayContainer.First(e => e.type == "zelqWeeklyLottery");
        GetOneEventResponse? one = null;
        Assert.Equal(200, Await(f, () => sdk.GetOneEventAsync(daily.id!, r => one = r)).code);
        Assert.Equal(daily.id, one!.id);
        Assert.Equal(403, Await(f, () => sdk.GetOneEventAsync("no such event", _ => { })).code);

        // Starts at a value the server is not expected to give, so the 0 below must have come from
        // the callback.
        int coins = -2;
        Run(f, online.GetVirtualCurrency("CO", c => coins = c));
        Assert.Equal(0, coins); // a new player is set up without starting coins
        // With a balance of 0 the purchase is refused; the same lines succeed below once coins are
        // credited.
        var refused = Await(f, () => sdk.hostedApi.SubmitTicketAsync(daily.id!, weekly.id!, [3, 1, 2, 4, 5, 6]));
        Assert.Equal(400, refused.code);
        await backend.CreditCoinsAsync(tracking.userId);
        Run(f, online.GetVirtualCurrency("CO", c => coins = c));
        // The price is worked out from the event the server sent, not fixed here, so the balance
        // check follows the server's schedule.
        int price = LotteryEvent.FromData(daily.ToEventData(), [0.8f, 0.11f, 0.06f, 0.03f]).ticketPrice;
        Assert.True(coins >= price, $"{coins} coins cannot buy a ticket of {price}");
        var bought = Await(f, () => sdk.hostedApi.SubmitTicketAsync(daily.id!, weekly.id!, [3, 1, 2, 4, 5, 6]));
        Assert.Equal((200, "OK"), (bought.code, bought.message));
        // Kept because the next routine overwrites coins through its callback; the purchase must
        // lower the balance by exactly one ticket price.
        int before = coins;
        Run(f, online.GetVirtualCurrency("CO", c => coins = c));
        Assert.Equal(before - price, coins);

        StatusResponse? processed = null;
        Run(f, online.ProcessCurrentTickets(s => processed = s));
        Assert.Equal(200, processed!.code);
        Dictionary<string, LotteryListProfileEntry>? lists = null;
        Run(f, online.RetrievePlayerProfileEntries<LotteryListProfileEntry>(["Current", "Loser", "Winning"], m => lists = m));
        // Flattens each lottery's attempts into pairs of event id and numbers. SequenceEqual then
        // also checks the order, so 3, 1, 2 must come back as picked, not sorted.
        var current = lists!["Current"].lotteries!.SelectMany(l => l.attempts!.Select(a => (l.id, a.numbers))).ToList();
        Assert.Contains(current, t => t.id == daily.id && t.numbers!.SequenceEqual([3, 1, 2, 4, 5, 6]));

        var settings = Await(f, () => sdk.hostedApi.DownloadTitleDataAsync<AdsSettingsConfig>(["adsSettings"]));
        Assert.Equal([2, 3], settings!["adsSettings"].ticketsForAd!);
        // An unknown key is left out of the answer and does not fail the call, so only the known
        // one is among the keys.
        var shares = Await(f, () => sdk.hostedApi.DownloadTitleDataAsync<WinnerSharesSettingsConfig>(["winnersSharesSettings", "missing"]));
        Assert.Equal(["winnersSharesSettings"], shares!.Keys);
        Assert.Equal(4, shares["winnersSharesSettings"].winnersShares!.Length);

        // An ad impression credits the vault, and a transfer moves it to the wallet.
        bool ok = false;
        Run(f, AdViews.Watch(online, r => ok = r));
        Assert.True(ok);
        int vault = online.VaultAmount;
        Assert.True(vault > 0);
        Run(f, online.TransferToWallet(vault, r => ok = r));
        Assert.True(ok);
        // The wallet held 0 at start-up, so after moving the whole vault it must equal the amount
        // moved, with nothing deducted.
        Assert.Equal((0, vault), (online.VaultAmount, online.WalletAmount));
        List<WalletLog.Entry>? payouts = null;
        Run(f, online.RetrievePayoutsStatus(l => payouts = l));
        Assert.Empty(payouts!);

        // The PayPal address is where the auth exchange ended, after the server's redirect.
        var address = Await(f, () => sdk.AuthPaypal());
        Assert.NotNull(address);
        Assert.StartsWith(backend.Relay.BaseUrl + "/payout/v1/paypal/", address!.AbsoluteUri);
        // Any path other than the auth path shows that the redirect was followed; the prefix check
        // above shows that it still led through the relay.
        Assert.NotEqual("/payout/v1/paypal/auth", address.AbsolutePath);
        PayoutOption? option = null;
        Run(f, online.RetrieveDynamicPayoutOptions(o => option = o));
        Assert.Equal("paypalDynamic", option!.id!.type);

        // A later start of the same player logs in again without setting it up twice.
        using var again = Client(preferences, _ => backend);
        // The same install: its preferences and its login secret beside them.
        Directory.CreateDirectory(again.Host.Paths.PersistentDataPath);
        // Copied before the second start-up is stepped to its end, because the new host has its
        // own data folder.
        File.Copy(Path.Combine(f.Host.Paths.PersistentDataPath, InstallSecret.FileName), Path.Combine(again.Host.Paths.PersistentDataPath, InstallSecret.FileName), overwrite: true);
        Assert.True(again.Test.StepUntil(() => OnlineManager.instance!.isInitialized, 120));
        Assert.Equal(tracking.userId, TrackingManager.instance!.userId);
        // The relay has recorded both starts, so a single set-up call means that the second start
        // made none, while the two logins are one from each.
        Assert.Single(backend.Relay.Requests, r => r.Path == "/hosted/v1/client/execute-function" && r.Body.Contains("SetupNewPlayerFunction"));
        Assert.Equal(2, backend.Relay.Requests.Count(r => r.Path == "/hosted/v1/client/login-custom-id"));
        // The login id is the user id with underscores for dashes: a-b is sent as a_b.
        Assert.All(backend.Relay.Requests.Where(r => r.Path == "/hosted/v1/client/login-custom-id"),
            r => Assert.Equal(tracking.userId.Replace("-", "_"), JsonDocument.Parse(r.Body).RootElement.GetProperty("customId").GetString()));
    }
}
