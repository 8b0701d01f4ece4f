/*
 * Picks a speed and a rest at enabling, then chains full turns in one routine. The speed is read
 * again before each turn, so a change applies from the next turn, and zero ends the routine.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;

namespace Zelq.Game.Effects;

/// <summary>Turns its view round and round, one full turn per cycle, with optional rests between turns.</summary>
public sealed class SelfRotatingOneWay : Component
{
    /// <summary>Turns per 100 seconds; negative turns the other way.</summary>
    public float pulsatingSpeed = 1f;
    public bool deviateFromSpeed = true;
    public float delay = 0.5f;
    public float waitBetweenCycles;
    public bool flexibleWait;

    protected override void OnEnable()
    {
        // Multiplies the stored speed, so variations build up over repeated enablings.
        if (deviateFromSpeed) pulsatingSpeed *= EffectRandom.Range(0.9f, 1.1f);
        // Drawn once per enabling: a wait of 2 becomes one value from 1.6 to 2.4, used after every
        // turn.
        float wait = flexibleWait ? waitBetweenCycles * EffectRandom.Range(0.8f, 1.2f) : waitBetweenCycles;
        StartRoutine(Turns(wait));
    }

    private IEnumerator Turns(float wait)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        while (true)
        {
            // Speeds of 50 and -50 both take 2 seconds a turn; the sign only picks the direction.
            if (pulsatingSpeed > 0f)
                yield return RoutineUtils.RotateObjectWithAngle(view, 360f, RotationAxis.Z, 100f / pulsatingSpeed);
            else if (pulsatingSpeed < 0f)
                yield return RoutineUtils.RotateObjectWithAngle(view, -360f, RotationAxis.Z, -100f / pulsatingSpeed);
            else
                yield break;
            // Keeps the angle from growing turn after turn; 370 becomes 10.
            view.Rotation %= 360f;
            if (wait > 0f) yield return new WaitForSeconds(wait);
        }
    }
}
