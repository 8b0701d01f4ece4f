using Zelq.Engine;

namespace Zelq.Game.Ui;

/// <summary>Lets a button remove its own view.</summary>
public sealed class SelfCloseOnClick : Component
{
    public void SelfClose() => node.Destroy();
}
