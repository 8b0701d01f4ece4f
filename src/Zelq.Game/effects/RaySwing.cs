using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;

namespace Zelq.Game.Effects;

/// <summary>
/// A light ray: it fades and grows in, then keeps turning slowly while its glow swings around the
/// alpha it reached. Hidden, it keeps the colour the swing last gave it.
/// </summary>
public abstract class RaySwing : Component
{
    public float rotatingSpeed = 1f;
    public float minAlpha = 0.5f;
    public float maxAlpha = 0.8f;
    public float maxAlphaDeviation = 0.3f;
    public float pulsatingSpeed = 1f;

    private Color? lastSwingColour;

    /// <summary>The ray's width factor (1 for a round ray).</summary>
    protected float Width { get; set; } = 1f;

    protected override void OnDisable()
    {
        if (lastSwingColour is { } colour && node.IsAlive) view.Color = colour;
    }

    protected void SetAlpha(float alpha) => view.Color = view.Color.WithAlpha(alpha);

    /// <summary>Fades the subtree in over a second while the ray grows in half a second, then swings.</summary>
    protected IEnumerator Appear()
    {
        StartRoutine(RoutineUtils.FadeAllChildren(view, 1f, 0f, 1f));
        var curve = AnimationCurveHolder.GetCurve(CurveTemplates.BasicConvex);
        for (float t = 0f; t < 0.5f; t += RoutineUtils.UnscaledDelta(host))
        {
            float s = curve.Evaluate(t / 0.5f);
            view.Scale = new Vector2(Width * s, s);
            yield return null;
        }
        float end = curve.Evaluate(1f);
        view.Scale = new Vector2(Width * end, end);
        yield return Swing();
    }

    private IEnumerator Swing()
    {
        float reference = view.Color.Alpha;
        float deviation = EffectRandom.Range(0f, maxAlphaDeviation);
        float alpha = reference;
        bool up = true;
        while (true)
        {
            float dt = host.Time.deltaTime;
            alpha += (up ? 1 : -1) * dt * pulsatingSpeed;
            if (up && alpha > reference + deviation) up = false;
            else if (!up && alpha < reference - deviation) up = true;
            SetAlpha(alpha);
            lastSwingColour = view.Color;
            float angle = (view.Rotation - rotatingSpeed * dt) % 360f;
            view.Rotation = angle < 0f ? angle + 360f : angle;
            yield return null;
        }
    }
}
