using Zelq.Engine;

namespace Zelq.Game.Ui;

/// <summary>Removes its view the moment it is shown, for views that only exist while laying out.</summary>
public sealed class DisableMe : Component
{
    protected override void OnEnable() => node.Destroy();
}
