using Zelq.Engine.Animation;

namespace Zelq.Game.Effects;

/// <summary>
/// The shapes behind the named curves. Values are scale factors or progress: most start at 0 and
/// settle on 1; the bouncy ones overshoot first, the release dips below 0 (a small swell) before it
/// falls away, and the pulse runs 1, up, 1 so that it can drive a scale directly.
/// </summary>
public static class CurveLibrary
{
    private static Keyframe K(float time, float value, float inTangent = 0f, float outTangent = 0f) =>
        new(time, value, inTangent, outTangent);

    public static AnimationCurve Create(CurveTemplates template) => template switch
    {
        CurveTemplates.BasicConstant => AnimationCurve.Constant(0f, 1f, 1f),
        CurveTemplates.BasicConvex => new AnimationCurve(K(0, 0, 0, 2), K(1, 1)),
        CurveTemplates.BasicConcave => new AnimationCurve(K(0, 0), K(1, 1, 2, 0)),
        CurveTemplates.BasicJello => new AnimationCurve(
            K(0, 0, 0, 5), K(0.35f, 1.15f), K(0.6f, 0.94f), K(0.8f, 1.03f), K(1, 1)),
        CurveTemplates.BasicBAM => new AnimationCurve(
            K(0, 0, 0, 6), K(0.45f, 1.3f), K(0.7f, 0.9f), K(0.87f, 1.04f), K(1, 1)),
        CurveTemplates.BasicSmallerBAM => new AnimationCurve(
            K(0, 0, 0, 5), K(0.5f, 1.15f), K(0.75f, 0.97f), K(1, 1)),
        CurveTemplates.BasicBamNoJiggle => new AnimationCurve(K(0, 0, 0, 5), K(0.55f, 1.2f), K(1, 1)),
        CurveTemplates.BasicPulse => new AnimationCurve(K(0, 1), K(0.5f, 1.15f), K(1, 1)),
        CurveTemplates.PopupAnimation => new AnimationCurve(K(0, 0, 0, 4), K(0.65f, 1.08f), K(1, 1)),
        CurveTemplates.SlightBounce => new AnimationCurve(K(0, 0, 0, 3), K(0.7f, 1.05f), K(1, 1)),
        CurveTemplates.PopupRelease => new AnimationCurve(K(0, 0, 0, -0.6f), K(0.3f, -0.06f), K(1, 1, 2.4f, 0)),
        CurveTemplates.BasicScale => AnimationCurve.EaseInOut(),
        _ => throw new ArgumentOutOfRangeException(nameof(template), template, "No shape for this curve."),
    };

    /// <summary>Every named curve, in the order of the enum.</summary>
    public static List<AnimationCurveTemplate> Defaults() =>
        Enum.GetValues<CurveTemplates>().Select(t => new AnimationCurveTemplate(t, Create(t))).ToList();
}
