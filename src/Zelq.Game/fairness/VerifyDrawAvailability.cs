using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;

namespace Zelq.Game.Fairness;

/// <summary>Keeps a "Verify this draw" button usable only while its view shows a draw that has been made.</summary>
public sealed class VerifyDrawAvailability : Component
{
    public ButtonView? button;
    public Func<LotteryEvent?>? shownDraw;

    protected override void Update()
    {
        if (button == null || shownDraw == null) return;
        var usable = shownDraw() is { id: not null, winningNumbers.Length: > 0 };
        if (button.Interactable != usable) button.Interactable = usable;
    }
}
