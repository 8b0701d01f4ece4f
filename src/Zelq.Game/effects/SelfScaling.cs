/*
 * Steps the view's scale each frame between two bounds set by the reference scale and the current
 * deviation. Enabling resets the wait and the deviation and starts the routine; when the rising
 * scale passes 1, the routine rests and may draw new values for both.
 */
using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Routines;

namespace Zelq.Game.Effects;

/// <summary>Breathes its view in and out: up by the full deviation, down by half of it.</summary>
public sealed class SelfScaling : Component
{
    public float refScaleDeviation = 0.2f;
    public bool deviateFromScale;
    public float pulsatingSpeed = 1f;
    public bool deviateFromSpeed = true;
    public float delay = 0.5f;
    public float waitBetweenCycles;
    public bool flexibleWait;
    public float refScale = 1f;

    private float currentWait;
    /// <summary>
    /// With refScale 1, a deviation of 0.2 puts the bounds at 1.2 and 0.9.
    /// </summary>
    private float deviation;
    private bool shownOnce;

    protected override void OnEnable()
    {
        if (!shownOnce)
        {
            shownOnce = true;
            // Replaces any configured value, and is read once because a later enabling may find
            // the view in mid-swing.
            refScale = view.Scale.X;
        }
        // Applied at every enabling to the stored speed, so the variations multiply.
        if (deviateFromSpeed) pulsatingSpeed *= EffectRandom.Range(0.9f, 1.1f);
        currentWait = waitBetweenCycles;
        deviation = refScaleDeviation;
        StartRoutine(Swing());
    }

    /// <summary>The scale the swing turns down at, and the one it turns up at.</summary>
    public (float High, float Low) Bounds => (refScale + deviation, refScale - 0.5f * deviation);

    private IEnumerator Swing()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        bool up = true;
        while (true)
        {
            float s = view.Scale.X;
            float step = host.Time.deltaTime * pulsatingSpeed;
            if (up)
            {
                // At 0.995 with step 0.01 this frame passes 1. Starting at exactly 1 does not
                // count, so the first growth begins without a rest.
                if (s < 1f && s + step >= 1f)
                {
                    if (currentWait > 0f)
                    {
                        yield return new WaitForSeconds(currentWait);
                        // Drawn after the rest, so the first rest lasts exactly waitBetweenCycles
                        // and later ones 0.5 to 1.5 times that.
                        if (flexibleWait) currentWait = waitBetweenCycles * EffectRandom.Range(0.5f, 1.5f);
                    }
                    if (deviateFromScale) deviation = refScaleDeviation * EffectRandom.Range(0.8f, 1.2f);
                }
                s += step;
                if (s > Bounds.High) up = false;
            }
            else
            {
                s -= step;
                if (s < Bounds.Low) up = true;
            }
            // Only X is read back, so a view with unequal axes becomes uniform on the first frame.
            view.Scale = new Vector2(s, s);
            yield return null;
        }
    }
}
