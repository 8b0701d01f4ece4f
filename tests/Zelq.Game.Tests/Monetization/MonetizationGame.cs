/*
 * Builds a game host on an online fixture, routes its requests to scripted replies and puts test
 * SDKs in place, so ad and attribution behaviour can be checked without outside services. The
 * constructor wires everything and adds the managers; a test then adds what it needs, calls
 * StartUp to step frames until the game is ready, and inspects Profile, Paths or Attribution.
 * SDKs, settings and managers are reached through static instances, so the game created last is
 * the one they reflect.
 */
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Book;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Ads;
using Zelq.Game.Platform.Attribution;
using Zelq.Game.Tests.Online;

namespace Zelq.Game.Tests.Monetization;

/// <summary>
/// A game host with the managers the ads and the offerwall stand on (data, save, tracking, online),
/// talking to a scripted backend.
/// </summary>
internal sealed class MonetizationGame : IDisposable
{
    public static readonly DateTime ServerTime = new(2026, 12, 23, 12, 30, 0, DateTimeKind.Utc);
    public static readonly AttributionResponse Organic = new("3f1c8e0a-7b6d-4c2e-9a51-0d2f6b8e4c11", campaignName: "winter",
        channelName: "search", networkName: "Organic", sourceId: "src-42", sourceBundleId: "com.example.partner");

    public readonly OnlineFixture F;
    public readonly ScriptedBackend Backend = new(ServerTime);
    public readonly RecordingAttribution Attribution;
    public readonly FixedReachability Network = new();
    public readonly Node Managers;

    /// <summary>
    /// With attributionAnswers false the response passed on is null and GetAttribution never calls
    /// back, even if an attribution is given; otherwise a null attribution falls back to Organic.
    /// </summary>
    public MonetizationGame(IAdMediationSdk? ads = null, AttributionResponse? attribution = null, bool attributionAnswers = true)
    {
        F = new OnlineFixture(Network);
        Backend.Json("/reward/v1/impression", "{\"amount\":100,\"currency\":\"vouchers\"}");
        F.Handler.Always(Backend.Answer);
        Attribution = new RecordingAttribution(F.Host, attributionAnswers ? attribution ?? Organic : null);
        // The SDKs must be in place before the managers are added below, since a manager may look
        // them up as soon as it wakes.
        PlatformSdks.Current.Attribution = Attribution;
        if (ads != null) PlatformSdks.Current.AdMediation = ads;
        Managers = GameManagers.Add(F.Host, save: new SaveManager(), online: true);
    }

    public Zelq.Testing.TestHost Test => F.Test;
    public GameHost Host => F.Host;
    /// <summary>
    /// Throws a null reference until a save manager exists and has its save object.
    /// </summary>
    public PlayerProfileSave Profile => SaveManager.instance!.saveObject!.ps;

    public T Add<T>() where T : Component, new() => Managers.AddComponent<T>();

    /// <summary>Gives the game an ad sequence as the lottery manager would publish it (that manager is kept from running).</summary>
    public void UseAdSequence(params int[] sequence)
    {
        // Reuses a lottery manager already present, so calling this again replaces the sequence
        // instead of adding a second component.
        var lottery = LotteryManager.instance ?? Add<LotteryManager>();
        lottery.enabled = false;
        lottery.adsSequence = [.. sequence];
    }

    public void StartUp(double maxSeconds = 60) =>
        Assert.True(Test.StepUntil(() => OnlineManager.instance!.isInitialized && SaveManager.exists, maxSeconds), "start-up did not finish");

    public IEnumerable<string> Paths => F.Handler.Requests.Select(r => r.Uri.AbsolutePath);

    public void Dispose() => F.Dispose();
}
