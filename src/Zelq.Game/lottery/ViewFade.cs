using System.Collections;
using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>Fades a view and everything on it through its alpha, in real time, ending exactly at the target.</summary>
public static class ViewFade
{
    public static IEnumerator Alpha(RectView view, float from, float to, float duration)
    {
        var host = view.Host ?? GameHost.RequireCurrent();
        float t = 0;
        view.Alpha = from;
        while (t < duration)
        {
            yield return null;
            t += host.Time.unscaledDeltaTime;
            view.Alpha = from + (to - from) * Math.Min(1f, t / duration);
        }
        view.Alpha = to;
    }
}
