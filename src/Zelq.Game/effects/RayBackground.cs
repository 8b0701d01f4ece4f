/*
 * On the first enable, hands the sprite at index g to each image of group g, so a group shares one
 * painter instance.
 */
using Zelq.Engine;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Effects;

/// <summary>Gives four groups of ray images the first four pictures, one picture per group.</summary>
public sealed class RayBackground : Component
{
    public List<IconPainter> sprites = new();
    public List<IconView> images0 = new();
    public List<IconView> images1 = new();
    public List<IconView> images2 = new();
    public List<IconView> images3 = new();

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        List<IconView>[] groups = [images0, images1, images2, images3];
        // The shorter list sets the bound: two sprites paint only images0 and images1, and a fifth
        // sprite is ignored.
        for (int g = 0; g < groups.Length && g < sprites.Count; g++)
            foreach (var image in groups[g]) image.Painter = sprites[g];
    }
}
