using Zelq.Game.Core;

namespace Zelq.Game.Economy;

public static class FeatureEnumExtensions
{
    /// <summary>The feature's display name; "" for values that are not a feature.</summary>
    public static string GetString(this ScreenEnum value) => value switch
    {
        ScreenEnum.Cards => "Cards",
        ScreenEnum.Featured => "Featured",
        ScreenEnum.PayoutStatus => "Status",
        ScreenEnum.Payouts => "Payouts",
        ScreenEnum.Profile => "Profile",
        _ => "",
    };
}
