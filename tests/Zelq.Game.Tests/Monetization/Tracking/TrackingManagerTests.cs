/*
 * Tests how TrackingManager obtains the user id and the advertising id from an attribution
 * service, and what becomes of events sent before that service has answered. Game builds a host
 * with a scripted backend and puts a TrackingManager and an OnlineManager on one node; the tests
 * then step the host and read TrackingManager.instance. With a ScriptedAttribution the test itself
 * decides when the answer comes, by calling the stored Success or Failure. Both are null until
 * GetAttribution has been called, so frames have to run first.
 */
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Attribution;
using Zelq.Game.Tests.Online;
using Zelq.Testing;

namespace Zelq.Game.Tests.Monetization.Tracking;

public class TrackingManagerTests
{
    /// <summary>An attribution service that answers when the test says so and records what it was sent.</summary>
    private sealed class ScriptedAttribution : IAttributionSdk
    {
        /// <summary>
        /// Each entry begins with the overload that took the event, so one list shows both the
        /// route and the order across the three kinds.
        /// </summary>
        public readonly List<string> Sent = new();
        public Action<AttributionResponse>? Success;
        public Action<string>? Failure;
        public bool AdvertisingIdFails;

        /// <summary>
        /// Only stores the two callbacks and calls neither, which leaves the manager waiting until
        /// the test answers.
        /// </summary>
        public void GetAttribution(Action<AttributionResponse> onSuccess, Action<string> onError) => (Success, Failure) = (onSuccess, onError);

        /// <summary>
        /// Answers before it returns, so the advertising id is settled within the same call that
        /// asked for it.
        /// </summary>
        public void GetAdvertisingId(Action<string> onSuccess, Action<string> onError)
        {
            if (AdvertisingIdFails) onError("limited ad tracking");
            else onSuccess("ad-1");
        }

        public void OnAdNetworkReady(Action callback) => callback();
        public void TrackEvent(string name) => Sent.Add("named " + name);
        public void TrackEvent(DetailedAttributionEvent detailed) => Sent.Add("detailed " + detailed.Name);
        public void TrackEvent(AttributionEvent sdkEvent) => Sent.Add("object " + sdkEvent.Name);
    }

    /// <summary>
    /// The attribution is swapped in after the fixture exists but before the TrackingManager is
    /// added, so the manager cannot ask another service first. When none is passed, the one already
    /// set for the platform stays.
    /// </summary>
    private static OnlineFixture Game(FixedReachability network, IAttributionSdk? attribution = null, Preferences? preferences = null)
    {
        var f = new OnlineFixture(network, preferences: preferences);
        f.Handler.Always(new ScriptedBackend(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc)).Answer);
        if (attribution is not null) PlatformSdks.Current.Attribution = attribution;
        var managers = f.Host.PersistentRoot.AddChild(new Node("Managers"));
        managers.AddComponent<TrackingManager>();
        managers.AddComponent<OnlineManager>();
        return f;
    }

    [Fact]
    public void The_desktop_attribution_keeps_its_user_and_advertising_ids_in_the_preferences()
    {
        // Both runs below open this same file, and its fresh folder ensures that the first run
        // starts without stored ids.
        var file = Path.Combine(Directory.CreateTempSubdirectory("zelq-prefs-").FullName, "prefs.json");
        string userId, advertisingId;
        using (var f = Game(new FixedReachability(NetworkReachability.NotReachable), preferences: new Preferences(file)))
        {
            f.Test.Step(5, 0.5);
            Assert.False(TrackingManager.instance!.isInitialized); // no network, no attribution yet
            ((FixedReachability)f.Host.Reachability).Current = NetworkReachability.ReachableViaLocalAreaNetwork;
            var tracking = TrackingManager.instance!;
            // The ids are read only once both flags are set, because advertisingId may still be
            // null before that.
            Assert.True(f.Test.StepUntil(() => tracking.advertisingIdRetrieved && tracking.adNetworkInitialized));
            (userId, advertisingId) = (tracking.userId, tracking.advertisingId!);
            Assert.True(Guid.TryParse(userId, out _) && Guid.TryParse(advertisingId, out _) && userId != advertisingId);
            Assert.Equal(("Organic", userId), (tracking.attributionResponse!.networkName, tracking.attributionResponse.installId));
        }
        // The first host is disposed by now, so equal ids here can only have come through the
        // preferences file.
        using (var again = Game(new FixedReachability(), preferences: new Preferences(file)))
        {
            var tracking = TrackingManager.instance!;
            Assert.True(again.Test.StepUntil(() => tracking.advertisingIdRetrieved));
            Assert.Equal((userId, advertisingId), (tracking.userId, tracking.advertisingId));
        }
    }

    [Fact]
    public void Held_back_events_are_published_in_order_once_attribution_answers()
    {
        var attribution = new ScriptedAttribution();
        using var f = Game(new FixedReachability(), attribution);
        f.Test.Frames(3);
        var tracking = TrackingManager.instance!;
        // Five events of mixed kinds go in before the answer. Only the one given to SendSdkEvent
        // passes straight through; the others are held in a list for their kind.
        tracking.SendUserEvent(new AttributionEvent("user_screen_show", new Dictionary<string, string>()));
        tracking.SendDetailedEvent(new DetailedAttributionEvent("level_start", "progression", "PlombaOpenStart", "start"));
        tracking.TrackEvent("submit_ticket");
        tracking.SendSdkEvent(new AttributionEvent("ad_click", new Dictionary<string, string>()));
        tracking.TrackEvent("submit_ticket_success");
        Assert.Equal(["object ad_click"], attribution.Sent);

        attribution.Success!(new AttributionResponse("user-7"));
        // Order is kept within a kind, not across kinds: names go first, then detailed events,
        // then user events. So level_start, sent before submit_ticket, comes out after both names,
        // and user_screen_show, sent first of all, comes last.
        Assert.Equal(["object ad_click", "named submit_ticket", "named submit_ticket_success", "detailed level_start", "object user_screen_show"],
            attribution.Sent);
        Assert.Empty(tracking.missedStringEvents);
        Assert.Empty(tracking.missedDetailsEvents);
        Assert.Empty(tracking.missedUserEvents);
        // No frame runs between the answer and this check, as the scripted service calls back at
        // once.
        Assert.Equal(("user-7", "ad-1", true, true), (tracking.userId, tracking.advertisingId, tracking.advertisingIdRetrieved, tracking.adNetworkInitialized));

        tracking.TrackEvent("request_payout");
        Assert.Equal("named request_payout", attribution.Sent[^1]);
    }

    [Fact]
    public void An_attribution_error_keeps_the_user_id_empty_and_the_events_held_back()
    {
        var attribution = new ScriptedAttribution();
        using var f = Game(new FixedReachability(), attribution);
        f.Test.Frames(3);
        var tracking = TrackingManager.instance!;
        tracking.TrackEvent("submit_ticket");
        attribution.Failure!("no attribution");
        // Time passes after the error so that a late release of the held event would show up in
        // Sent.
        f.Test.Step(5, 0.5);
        Assert.Equal(("", false), (tracking.userId, tracking.advertisingIdRetrieved));
        Assert.Equal(["submit_ticket"], tracking.missedStringEvents);
        Assert.Empty(attribution.Sent);
        Assert.Null(OnlineManager.instance!.onlineSdk); // the online start-up waits for the user id
    }

    [Fact]
    public void A_failed_advertising_id_query_still_lets_the_online_start_up_go_on_with_an_empty_id()
    {
        var attribution = new ScriptedAttribution { AdvertisingIdFails = true };
        using var f = Game(new FixedReachability(), attribution);
        f.Test.Frames(3);
        attribution.Success!(new AttributionResponse("user-8"));
        var tracking = TrackingManager.instance!;
        // The flag says that the query has ended, not that it succeeded: it is true here while the
        // id is null.
        Assert.Equal((true, null), (tracking.advertisingIdRetrieved, tracking.advertisingId));
        Assert.True(f.Test.StepUntil(() => f.Handler.Requests.Count > 0));
        // The null id travels as an empty header value, beside the user id from the attribution
        // answer.
        Assert.Equal(("user-8", ""), (f.Handler.Requests[0].Headers["X-User-Id"], f.Handler.Requests[0].Headers["X-Advertiser-Id"]));
    }
}
