using System.Collections;
using System.Globalization;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Core.Model;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Payouts;

/// <summary>
/// Keeps the payout options of the backend's first payout provider and answers questions about them:
/// which option fits an amount, how an option's payout reads, a random option within limits.
/// </summary>
public sealed class GamePayoutManager : PersistentSingleton<GamePayoutManager>
{
    /// <summary>Options whose units differ from the asked amount by this ratio or more never fit it.</summary>
    public const float MaxFittingRatio = 1000f;

    public List<PayoutOption> options = new();

    /// <summary>Where the random picks come from; replaceable for repeatable runs.</summary>
    public Random random = Random.Shared;

    protected override void Start() => RefreshOptions();

    public void RefreshOptions() => StartRoutine(RefreshOptionsRoutine());

    private IEnumerator RefreshOptionsRoutine()
    {
        yield return new WaitUntil(() => OnlineManager.instance is { isInitialized: true });
        List<PayoutProvider>? providers = null;
        yield return OnlineManager.instance!.RetrievePayoutOptions(list => providers = list);
        if (providers is [{ options.Count: > 0 } first, ..]) options = first.options;
    }

    public bool HaveOptions() => options.Count > 0;

    public void UpdateOptions(List<PayoutOption> list) => options = list;

    public PayoutOption? GetOptionForId(int id) => options.FirstOrDefault(o => o.id?.id == id);

    /// <summary>The option whose units are nearest to <paramref name="units"/> by ratio; the first when none comes within 1000 times.</summary>
    public PayoutOption? RetrieveOptionForUnits(int units)
    {
        if (units == 0 || options.Count == 0) return null;
        PayoutOption? best = null;
        float bestRatio = float.MaxValue;
        foreach (var option in options)
        {
            float q = Math.Abs(option.units / (float)units);
            float r = Math.Max(q, 1f / q);
            if (r < bestRatio)
            {
                bestRatio = r;
                best = option;
            }
        }
        return bestRatio >= MaxFittingRatio ? options[0] : best;
    }

    /// <summary>How the option's payout reads to the player: "5.00 €", "$ 5.00", "£ 5.00", or the amount and the currency as sent.</summary>
    public string? GetPayoutNameForOption(PayoutOption option)
    {
        if (options.Count == 0) return null;
        string amount = (option.payout?.amount ?? 0f).ToString("f2", CultureInfo.InvariantCulture);
        var currency = option.payout?.currency;
        return currency?.ToLowerInvariant() switch
        {
            "eur" => amount + " " + "€",
            "usd" or "dollar" => "$" + " " + amount,
            "gbp" => "£" + " " + amount,
            _ => amount + " " + currency,
        };
    }

    /// <summary>The name of the option that fits <paramref name="units"/>; none for 0 units, which no option fits.</summary>
    public string? GetPayoutNameForUnits(int units) =>
        RetrieveOptionForUnits(units) is { } option ? GetPayoutNameForOption(option) : null;

    public float GetPayoutValueForUnits(int units) => RetrieveOptionForUnits(units)?.payout?.amount ?? 0f;

    public string? GetPayoutCurrencyForUnits(int units) => RetrieveOptionForUnits(units)?.payout?.currency;

    /// <summary>The units of a random option with <paramref name="min"/> ≤ units ≤ <paramref name="max"/>; the first option's units when none lies there.</summary>
    public int GetRandomPayoutBetweenLimits(int min, int max)
    {
        if (options.Count == 0) return 0;
        var inRange = options.Where(o => o.units >= min && o.units <= max).ToList();
        if (inRange.Count == 0) return options[0].units;
        return inRange[random.Next(inRange.Count)].units;
    }

    public int GetNewPayoutInUnits()
    {
        if (options.Count == 0) return 0;
        var tier = new TierData();
        return GetRandomPayoutBetweenLimits(tier.minUnits, tier.maxUnits);
    }
}
