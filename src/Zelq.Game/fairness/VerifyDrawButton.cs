using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Core.Model;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Fairness;

/// <summary>The "Verify this draw" button of a result view; it opens the verify view for the draw the view shows.</summary>
public static class VerifyDrawButton
{
    public const string Name = "VerifyDraw";

    public static ButtonView Add(RectView parent, Func<LotteryEvent?> shownDraw)
    {
        var button = Widgets.SecondaryButton(parent, Name, GameTexts.Get("string_verify_button", "Verify this draw"));
        var label = Widgets.ButtonLabel(button);
        label.Localize("string_verify_button");
        label.FontSize = Theme.SmallSize;
        label.MinFontSize = Theme.TinySize;
        button.Clicked += () => VerifyDrawPopup.Open(shownDraw());
        button.AddComponent(new VerifyDrawAvailability { button = button, shownDraw = shownDraw, });
        return button;
    }
}
