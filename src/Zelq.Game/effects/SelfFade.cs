/*
 * Runs one endless routine that starts at enabling and alternates between the two colours. Each
 * pass hands a target and a length to a nested fade, which writes the colour frame by frame, and
 * may rest before turning round.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;

namespace Zelq.Game.Effects;

/// <summary>Fades its image back and forth between two colours, in game time.</summary>
public sealed class SelfFade : Component
{
    public Color color1 = Color.White;
    public Color color2 = Color.White.WithAlpha(0f);
    public float duration = 1f;
    public bool fadeColour = true;
    public bool fadeAlpha = true;
    public float delay;
    public float delayBetween;
    public bool flexible;

    protected override void OnEnable() => StartRoutine(Fades());

    private IEnumerator Fades()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        bool towardsSecond = true;
        while (true)
        {
            var target = towardsSecond ? color2 : color1;
            // Only the way to color2 varies: a duration of 1 gives 0.3 to 2 seconds there, and 1
            // second back.
            float length = towardsSecond && flexible ? duration * EffectRandom.Range(0.3f, 2f) : duration;
            yield return FadeTo(target, length);
            if (delayBetween > 0f) yield return new WaitForSeconds(delayBetween);
            towardsSecond = !towardsSecond;
        }
    }

    private IEnumerator FadeTo(Color target, float length)
    {
        // Starts from the colour shown now, so the first fade need not begin at color1.
        var from = view.Color;
        for (float t = 0f; t < length; t += host.Time.deltaTime)
        {
            view.Color = Mix(from, target, t / length);
            yield return null;
        }
        // The loop ends before the ratio reaches 1, so the target is set here; a zero length comes
        // straight here without dividing.
        view.Color = Mix(from, target, 1f);
    }

    private Color Mix(Color from, Color to, float t)
    {
        var mixed = Color.Lerp(from, to, t);
        return new Color(
            fadeColour ? mixed.R : from.R, fadeColour ? mixed.G : from.G, fadeColour ? mixed.B : from.B,
            fadeAlpha ? mixed.A : from.A);
    }
}
