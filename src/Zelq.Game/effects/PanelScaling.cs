using System.Collections;
using Zelq.Engine.Animation;
using Zelq.Engine.UI;
using Zelq.Game.Ui;

namespace Zelq.Game.Effects;

/// <summary>Scales a panel the way an <see cref="AnimationType"/> says, around the edge it names.</summary>
public static class PanelScaling
{
    public static IEnumerator Grow(RectView view, AnimationType type, AnimationCurve curve, float duration, float from, float to) =>
        type switch
        {
            AnimationType.LeftRight => RoutineUtils.ScaleRectOnX(view, curve, 0f, duration, from, to),
            AnimationType.RightLeft => RoutineUtils.ScaleRectOnX(view, curve, 1f, duration, from, to),
            // The canvas's y axis points down: the bottom edge is pivot y = 1.
            AnimationType.BottomTop => RoutineUtils.ScaleRectOnY(view, curve, 1f, duration, from, to),
            AnimationType.TopBottom => RoutineUtils.ScaleRectOnY(view, curve, 0f, duration, from, to),
            _ => RoutineUtils.ScaleTransform(view, curve, duration, from, to),
        };
}
