namespace Zelq.Game.Monetization.Tracking;

/// <summary>A data asset holding one int.</summary>
public sealed class IntObject
{
    public int Value;
}
