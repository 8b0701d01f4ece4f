using Zelq.Engine;
using Zelq.Game.Core.Callbacks;

namespace Zelq.Game.Ui.Scene;

/// <summary>Asks for the main screen once the scene has started, so that it opens and announces itself.</summary>
public sealed class ScreenStarter : Component
{
    protected override void Start()
    {
        GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.MainScreen);
        enabled = false;
    }
}
