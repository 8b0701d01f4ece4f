using Zelq.Server.Storage;

namespace Zelq.Server.Hosting;

/// <summary>What a fresh database starts with; re-applied at every start without overwriting what operators changed.</summary>
internal static class SeedData
{
    public const string AdsSettingsKey = "adsSettings";
    public const string WinnersSharesKey = "winnersSharesSettings";
    private const string SeededProfileKey = "seededProfile";

    public static readonly IReadOnlyList<OfferRecord> Offers =
    [
        new("welcome-survey", "Welcome survey", "Answer five short questions.", 500, false),
        new("daily-check-in", "Daily check-in", "Open the offerwall once a day.", 250, true),
        new("puzzle-level-10", "Puzzle quest: level 10", "Reach level 10 in a partner puzzle game.", 2500, false),
        new("newsletter", "Newsletter sign-up", "Subscribe to a partner newsletter.", 1000, false),
    ];

    public static async Task ApplyAsync(ILotteryStore store, string profile, string appId, int vouchersPerUnit, DateTime now, CancellationToken ct)
    {
        await store.SetTitleDataAsync(AdsSettingsKey, """{"ticketsForAd":[2,3]}""", onlyIfMissing: true, ct).ConfigureAwait(false);
        await store.SetTitleDataAsync(WinnersSharesKey, """{"winnersShares":[0.8,0.11,0.06,0.03]}""", onlyIfMissing: true, ct).ConfigureAwait(false);
        await store.SeedOffersAsync(Offers, ct).ConfigureAwait(false);

        // A profile's configurations are written when the database first meets that profile; changes
        // made later through the management API stay until the profile changes.
        var seeded = await store.GetMetaAsync(SeededProfileKey, ct).ConfigureAwait(false);
        if (seeded == profile) return;
        foreach (var config in ScheduleProfiles.For(profile, appId, vouchersPerUnit))
            await store.UpsertConfigAsync(config, now, ct).ConfigureAwait(false);
        await store.SetMetaAsync(SeededProfileKey, profile, ct).ConfigureAwait(false);
    }
}
