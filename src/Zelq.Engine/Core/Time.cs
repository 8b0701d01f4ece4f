namespace Zelq.Engine;

/// <summary>Static access to the running host's frame clock, for code that has no host at hand.</summary>
public static class Time
{
    private static FrameTime Clock => GameHost.RequireCurrent().Time;

    public static float deltaTime => Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float timeScale { get => Clock.timeScale; set => Clock.timeScale = value; }
    public static double time => Clock.time;
    public static double unscaledTime => Clock.unscaledTime;
    public static double realtimeSinceStartup => Clock.realtimeSinceStartup;
    public static long frameCount => Clock.frameCount;
    public static float fixedDeltaTime => Clock.fixedDeltaTime;
}
