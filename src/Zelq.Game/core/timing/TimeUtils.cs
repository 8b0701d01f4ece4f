using Zelq.Engine;

namespace Zelq.Game.Core.Timing;

public static class TimeUtils
{
    /// <summary>The frame's duration without the time scale; 0 while time is (nearly) stopped.</summary>
    public static float UnscaledDeltaTime => Time.timeScale < 0.01f ? 0f : Time.deltaTime / Time.timeScale;

    public static float FixedUnscaledDeltaTime => Time.timeScale < 0.01f ? 0f : Time.fixedDeltaTime / Time.timeScale;
}
