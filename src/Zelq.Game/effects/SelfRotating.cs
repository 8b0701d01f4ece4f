/*
 * Steps the view's rotation each frame in one routine, reversing when the angle passes the current
 * deviation on either side. Passing zero on the way up marks a new cycle: there, and only there,
 * the routine honours a stop request, rests, and draws a new deviation. The speed modifier is read
 * every frame, so it takes effect at once.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;

namespace Zelq.Game.Effects;

/// <summary>Swings its view back and forth about zero degrees at a steady rate, like a hanging sign.</summary>
public sealed class SelfRotating : Component
{
    public float refAngleDeviation = 10f;
    public bool deviateFromAngle;
    /// <summary>Degrees per second.</summary>
    public float pulsatingSpeed = 1f;
    public bool deviateFromSpeed = true;
    public float delay = 0.5f;
    public float waitBetweenCycles;
    public bool clockwise = true;

    public float speedModifier = 1f;
    public float currentAngleDeviation = 10f;
    public bool stopNextCycle;

    protected override void OnEnable()
    {
        // Every enabling varies the stored speed again, on top of the last variation.
        if (deviateFromSpeed) pulsatingSpeed *= EffectRandom.Range(0.9f, 1.1f);
        speedModifier = 1f;
        currentAngleDeviation = refAngleDeviation;
        StartRoutine(Swing());
    }

    /// <summary>Ends the swing when it next passes zero going up.</summary>
    public void StopRotating() => stopNextCycle = true;

    public void SetSpeedModifier(float modifier)
    {
        // A modifier of 0.1 or less is ignored and the previous one stays, so the swing cannot be
        // frozen or reversed this way.
        if (modifier > 0.1f) speedModifier = modifier;
    }

    private IEnumerator Swing()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        // Clears a request left from earlier; one made during the delay is cleared too.
        stopNextCycle = false;
        bool up = clockwise;
        while (true)
        {
            // The limits lie around zero, so a rotation of 350 has to be read as -10.
            float angle = Normalize(view.Rotation);
            float step = host.Time.deltaTime * pulsatingSpeed * speedModifier;
            if (up)
            {
                // With angle -0.1 and step 0.2 this frame crosses zero. An angle of exactly 0 does
                // not count, so a swing starting there begins without a rest.
                if (angle < 0f && angle + step >= 0f)
                {
                    if (stopNextCycle)
                    {
                        // Reset so that the next enabling does not stop at its first crossing.
                        stopNextCycle = false;
                        enabled = false;
                        yield break;
                    }
                    if (waitBetweenCycles > 0f) yield return new WaitForSeconds(waitBetweenCycles);
                    // Holds for both sides of the coming cycle: a reference of 10 gives 8 to 12
                    // degrees.
                    if (deviateFromAngle) currentAngleDeviation = refAngleDeviation * EffectRandom.Range(0.8f, 1.2f);
                }
                angle += step;
                if (angle > currentAngleDeviation) up = false;
            }
            else
            {
                angle -= step;
                if (angle < -currentAngleDeviation) up = true;
            }
            view.Rotation = angle;
            yield return null;
        }
    }

    internal static float Normalize(float angle)
    {
        // Corrects by one turn at most, so only inputs from -540 to 540 are sure to land within
        // -180 to 180.
        if (angle < -180f) angle += 360f;
        else if (angle > 180f) angle -= 360f;
        return angle;
    }
}
