using Zelq.Game.Ui.Look;

namespace Zelq.Game.Effects;

/// <summary>A ray of a sunburst: a random picture, width and glow each time it appears.</summary>
public sealed class RayBehaviour : RaySwing
{
    public List<IconPainter> sprites = new();
    public float minWidth = 0.7f;
    public float maxWidth = 1.1f;

    protected override void OnEnable()
    {
        Width = EffectRandom.Range(minWidth, maxWidth);
        view.Scale = new System.Numerics.Vector2(Width, 1f);
        SetAlpha(EffectRandom.Range(minAlpha, maxAlpha));
        if (sprites.Count > 0 && node is IconView icon) icon.Painter = sprites[Random.Shared.Next(sprites.Count)];
        StartRoutine(Appear());
    }
}
