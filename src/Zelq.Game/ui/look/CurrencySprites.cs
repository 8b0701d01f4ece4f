using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Economy;

namespace Zelq.Game.Ui.Look;

/// <summary>The currency icons that texts show for <c>&lt;sprite index=N&gt;</c>: money and coins.</summary>
public static class CurrencySprites
{
    public static void Register(GameHost host)
    {
        var table = InlineSpriteTable.Of(host);
        table.Register(Currency.Dollar.SpriteIndex(), (r, rect, tint) => Icons.Money(r, rect, tint.Alpha), 1.4f);
        table.Register(Currency.Coin.SpriteIndex(), (r, rect, tint) => Icons.Coin(r, rect, tint.Alpha));
    }
}
