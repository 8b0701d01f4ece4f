using Zelq.Game.Core.Callbacks;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>A button companion that puts back the drawing screen's overlay views and tells that the drawing screen was closed.</summary>
public sealed class CheckTicketsButtonHelper : ButtonHelper
{
    public static EmptyVoidDelegate ClosedDrawingScreen => GlobalCallbacks.Get<EmptyVoidDelegate>("CheckTicketsButtonHelper.ClosedDrawingScreen");

    public void ResetHostOverlay()
    {
        ClosedDrawingScreen.NotifyAction();
        ResetObjectsActiveState();
    }
}
