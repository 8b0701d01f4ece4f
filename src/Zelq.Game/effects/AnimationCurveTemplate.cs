using Zelq.Engine.Animation;

namespace Zelq.Game.Effects;

/// <summary>One named curve of the curve table.</summary>
public sealed record AnimationCurveTemplate(CurveTemplates Type, AnimationCurve Curve);
