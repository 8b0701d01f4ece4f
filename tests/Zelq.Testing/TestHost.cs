using Microsoft.Extensions.Time.Testing;
using Zelq.Engine;

namespace Zelq.Testing;

/// <summary>A headless host on a fake clock, stepped frame by frame.</summary>
public sealed class TestHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    public TestHost(GameHostOptions? options = null, DateTimeOffset? start = null)
    {
        Clock = new FakeTimeProvider(start ?? new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        Host = new GameHost((options ?? new GameHostOptions()) with { Clock = Clock });
        Host.RunFrame();
    }

    public FakeTimeProvider Clock { get; }
    public GameHost Host { get; }

    /// <summary>Advances the clock by one frame and runs it.</summary>
    public void Frame(double seconds = FrameSeconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Host.RunFrame();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void Step(double seconds, double frameSeconds = FrameSeconds)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / frameSeconds - 1e-9));
        for (int i = 0; i < frames; i++) Frame(Math.Min(frameSeconds, seconds - i * frameSeconds));
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>
    /// Runs frames until the condition holds. Work on other threads (a real server) runs on the wall clock,
    /// so between frames this yields briefly; the fake clock only moves by <paramref name="frameSeconds"/>.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double maxGameSeconds = 60, double frameSeconds = FrameSeconds,
        TimeSpan? wallTimeout = null)
    {
        var deadline = DateTime.UtcNow + (wallTimeout ?? TimeSpan.FromSeconds(20));
        double elapsed = 0;
        while (!condition())
        {
            if (elapsed >= maxGameSeconds || DateTime.UtcNow > deadline) return false;
            Frame(frameSeconds);
            elapsed += frameSeconds;
            if (Host.SyncContext.PendingCount == 0) Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose() => Host.Dispose();
}
