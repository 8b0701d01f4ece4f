using System.Numerics;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>A data asset holding one three-component vector.</summary>
public sealed class Vector3Object
{
    public Vector3 Value;
}
