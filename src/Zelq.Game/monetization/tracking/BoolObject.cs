namespace Zelq.Game.Monetization.Tracking;

/// <summary>A data asset holding one bool.</summary>
public sealed class BoolObject
{
    public bool Value;
}
