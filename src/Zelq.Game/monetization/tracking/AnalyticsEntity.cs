using System.Reflection;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>A record that can be handed to an event receiver as a plain map of its public fields.</summary>
public abstract class AnalyticsEntity
{
    /// <summary>Each public field's name and value; fields without a value are left out.</summary>
    public Dictionary<string, object> ToDictionary()
    {
        var map = new Dictionary<string, object>();
        foreach (var field in GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.GetValue(this) is { } value)
                map[field.Name] = value;
        return map;
    }
}
