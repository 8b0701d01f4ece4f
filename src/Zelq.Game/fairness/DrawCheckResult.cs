using System.Globalization;

namespace Zelq.Game.Fairness;

/// <summary>One check's outcome with its explanation: a text key, its English text and the values it names.</summary>
public sealed record DrawCheckResult(DrawCheck Check, bool Holds, string Key, string English, params object[] Args)
{
    /// <summary>The explanation, with <paramref name="localize"/> (key, English) choosing the language.</summary>
    public string Explain(Func<string, string, string>? localize = null) =>
        string.Format(CultureInfo.InvariantCulture, localize?.Invoke(Key, English) ?? English, Args);
}
