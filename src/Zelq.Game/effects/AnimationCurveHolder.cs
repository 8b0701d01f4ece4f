using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Game.Core;

namespace Zelq.Game.Effects;

/// <summary>The table of named easing curves, filled once from <see cref="AnimationCurveTemplates"/>.</summary>
public sealed class AnimationCurveHolder : PersistentSingleton<AnimationCurveHolder>
{
    public List<AnimationCurveTemplate> AnimationCurveTemplates = CurveLibrary.Defaults();

    /// <summary>The registered curves of the running game (one table per host).</summary>
    public static Dictionary<CurveTemplates, AnimationCurveWrapper> AnimationCurveDictionary =>
        HostLocal<Dictionary<CurveTemplates, AnimationCurveWrapper>>.Value;

    protected override void OnAwake()
    {
        var table = AnimationCurveDictionary;
        foreach (var template in AnimationCurveTemplates)
        {
            if (!table.TryAdd(template.Type, new AnimationCurveWrapper(template.Curve)))
                Log.Warning($"Curve {template.Type} is listed twice; the first one is used.");
        }
    }

    /// <summary>The curve registered for <paramref name="template"/>, else a flat-ended 0 to 1 ease.</summary>
    public static AnimationCurve GetCurve(CurveTemplates template) =>
        AnimationCurveDictionary.TryGetValue(template, out var wrapper)
            ? wrapper.curve
            : new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
}
