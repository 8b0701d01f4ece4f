using Zelq.Engine;
using Zelq.Game.Ui;

namespace Zelq.Game.Payouts;

/// <summary>An empty, locked slot of a prize collection; a tap explains how to fill it.</summary>
public sealed class PayoutVisualItemEmpty : Component
{
    public void ExplainLocked() => PopupFactory.instance?.ShowSimplePopup("Scratch more cards to discover awesome prizes!", null);
}
