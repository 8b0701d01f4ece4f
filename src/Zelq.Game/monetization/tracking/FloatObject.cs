namespace Zelq.Game.Monetization.Tracking;

/// <summary>A data asset holding one float.</summary>
public sealed class FloatObject
{
    public float Value;
}
