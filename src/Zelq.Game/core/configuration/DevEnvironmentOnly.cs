using Zelq.Engine;

namespace Zelq.Game.Core.Configuration;

/// <summary>Marks a child meant for development builds; it stays as the scene set it.</summary>
public sealed class DevEnvironmentOnly : Component
{
    public Node? child;
}
