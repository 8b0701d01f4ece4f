using Zelq.Engine;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Effects;

/// <summary>Shows one of its pictures, chosen at random the first time it is shown.</summary>
public sealed class RandomIcon : Component
{
    public IconView? image;
    public List<IconPainter> sprites = new();

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce || image == null || sprites.Count == 0) return;
        shownOnce = true;
        image.Painter = sprites[Random.Shared.Next(sprites.Count)];
    }
}
