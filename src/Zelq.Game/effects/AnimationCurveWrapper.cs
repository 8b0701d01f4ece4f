using Zelq.Engine.Animation;

namespace Zelq.Game.Effects;

/// <summary>A registered curve with the time span and end values read from its first and last key.</summary>
public sealed class AnimationCurveWrapper
{
    public AnimationCurve curve;
    public float startTime;
    public float endTime;
    public float endValue;
    public float startValue;

    public AnimationCurveWrapper(AnimationCurve curve)
    {
        this.curve = curve;
        ComputeTimeLength();
    }

    public void ComputeTimeLength()
    {
        var keys = curve.Keys;
        if (keys.Count == 0) return;
        startTime = keys[0].time;
        startValue = keys[0].value;
        endTime = keys[^1].time;
        endValue = keys[^1].value;
    }
}
