using System.Text.Json.Serialization;
using Zelq.Game.Core.Configuration;

namespace Zelq.Game.Economy;

/// <summary>
/// Amounts per currency. <see cref="items"/> is the working form, kept masked in memory;
/// <see cref="it"/> is what is serialized.
/// </summary>
public sealed class InventorySave
{
    // Guards against sums such as 2.9999999 that should count as 3.
    private const double CountEpsilon = 0.01;

    public List<CurrencyValue> it = new();

    [JsonIgnore]
    public Dictionary<Currency, ProtectedDouble>? items = new();

    public InventorySave() { }

    /// <summary>The configuration is not used; the overload exists for features that pass theirs.</summary>
    public InventorySave(Config config) { }

    private Dictionary<Currency, ProtectedDouble> Items => items ??= new();

    private ProtectedDouble Entry(Currency currency)
    {
        if (!Items.TryGetValue(currency, out var value))
            Items[currency] = value = 0d;
        return value;
    }

    private static double Whole(double value) => Math.Truncate(value + CountEpsilon);

    /// <summary>Adds the entry with 0; the currency must not have one yet.</summary>
    public void AddEmptyItem(Currency currency) => Items.Add(currency, 0d);

    public void AddAmount(CurrencyValue reward) => AddAmount(reward.currency, reward.value);

    public void AddAmount(Currency currency, double amount)
    {
        double current = Entry(currency);
        Items[currency] = currency.IsInteger() ? Whole(current) + Math.Truncate(amount) : current + amount;
    }

    public double GetAmount(Currency currency)
    {
        double value = Entry(currency);
        return currency.IsInteger() ? Whole(value) : value;
    }

    public int GetCount(Currency currency) => (int)Whole(Entry(currency));

    public void AddCount(Currency currency, int amount) => Items[currency] = amount + Whole(Entry(currency));

    public void SetCount(Currency currency, int value)
    {
        Entry(currency);
        Items[currency] = value;
    }

    public void OnBeforeSerialize()
    {
        it = new List<CurrencyValue>();
        if (items == null) return;
        foreach (var (currency, value) in items)
            it.Add(new CurrencyValue(currency, value));
    }

    public void OnAfterDeserialize()
    {
        var fresh = Items;
        fresh.Clear();
        foreach (var entry in it)
            fresh[entry.currency] = entry.value;
    }
}
