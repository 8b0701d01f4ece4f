using Zelq.Engine;

namespace Zelq.Game.Core.Configuration;

/// <summary>Shows its child in a production build.</summary>
public sealed class ProdEnvironmentOnly : Component
{
    public Node? child;

    protected override void Awake() => child?.SetActive(true);
}
