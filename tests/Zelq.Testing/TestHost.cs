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
    /// Runs frames until the condition holds. Work on other threads (a real server, file jobs) runs on the
    /// wall clock, so between frames this waits briefly for their continuations. The fake clock moves by
    /// <paramref name="frameSeconds"/> a frame for at most <paramref name="maxGameSeconds"/>; after that,
    /// frames run without moving it until the wall-clock timeout, so slow background work on a busy
    /// machine still lands without game time racing past it.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double maxGameSeconds = 60, double frameSeconds = FrameSeconds,
        TimeSpan? wallTimeout = null)
    {
        var deadline = DateTime.UtcNow + (wallTimeout ?? TimeSpan.FromSeconds(20));
        double elapsed = 0;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            if (elapsed < maxGameSeconds)
            {
                Frame(frameSeconds);
                elapsed += frameSeconds;
            }
            else
            {
                Frame(0);
            }
            Host.SyncContext.WaitForWork(TimeSpan.FromMilliseconds(1));
        }
        return true;
    }

    public void Dispose() => Host.Dispose();
}
