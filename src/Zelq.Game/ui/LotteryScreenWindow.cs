using Zelq.Engine;

namespace Zelq.Game.Ui;

/// <summary>Marks a full-screen window with the screen it shows.</summary>
public sealed class LotteryScreenWindow : Component
{
    public LotteryScreenType screenType;
}
