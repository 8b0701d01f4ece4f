namespace Zelq.Engine;

/// <summary>The frame clock of one host. Game time is scaled by <see cref="timeScale"/>; real time is not.</summary>
public sealed class FrameTime
{
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float timeScale { get; set; } = 1f;
    /// <summary>Game seconds since the host started (scaled).</summary>
    public double time { get; internal set; }
    /// <summary>Unscaled seconds since the host started, advanced frame by frame.</summary>
    public double unscaledTime { get; internal set; }
    /// <summary>Seconds since start-up read from the clock right now (changes within a frame).</summary>
    public double realtimeSinceStartup => host.ElapsedSinceStart.TotalSeconds;
    public long frameCount { get; internal set; }
    /// <summary>Frames per second the window loop aims for; 0 or less means uncapped.</summary>
    public int targetFrameRate { get; set; } = 60;
    public float fixedDeltaTime { get; set; } = 0.02f;

    private readonly GameHost host;

    internal FrameTime(GameHost host) => this.host = host;
}
