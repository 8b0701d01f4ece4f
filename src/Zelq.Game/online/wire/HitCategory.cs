namespace Zelq.Game.Online.Wire;

/// <summary>The part of the prize pool that goes to the tickets with <see cref="hitCategory"/> matching numbers.</summary>
public sealed class HitCategory
{
    public int hitCategory;
    public float share;

    public HitCategory() { }

    public HitCategory(int hitCategory, float share)
    {
        this.hitCategory = hitCategory;
        this.share = share;
    }
}
