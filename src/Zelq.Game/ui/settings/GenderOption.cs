/*
 * Moves one option's image to a larger or smaller scale, keeping the running routine so that a new
 * choice replaces it.
 */
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Effects;

namespace Zelq.Game.Ui.Settings;

/// <summary>One choice of the gender control: the chosen one grows a little, the others shrink.</summary>
public sealed class GenderOption : Component
{
    public const float ChosenScale = 1.1f;
    public const float OtherScale = 0.9f;

    public RectView? image;

    private Routine? scaling;

    public void SelectMe(bool yes)
    {
        if (image == null) return;
        float target = yes ? ChosenScale : OtherScale;
        StopRoutine(scaling);
        if (!isActiveAndEnabled)
        {
            // Without an active component to run the routine, the final scale is set at once.
            image.Scale = new System.Numerics.Vector2(target, target);
            return;
        }
        // Starting from the present scale avoids a jump when the choice changes midway.
        scaling = StartRoutine(RoutineUtils.ScaleTransform(image, AnimationCurveHolder.GetCurve(CurveTemplates.PopupAnimation),
            0.3f, image.Scale.X, target));
    }
}
