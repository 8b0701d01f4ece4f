namespace Zelq.Engine.Routines;

/// <summary>
/// Waits until the host clock's next whole second of wall time. Once-a-second work that waits for
/// it lines up on the same frame, so a window at rest wakes once a second for all of it; a countdown
/// shown in whole seconds also turns over when the clock does.
/// </summary>
public sealed class WaitForNextSecond
{
    public static readonly WaitForNextSecond Instance = new();

    private WaitForNextSecond() { }

    // A hair past the second, so that a frame woken for it reads the new second from the clock.
    internal const double Margin = 0.001;

    /// <summary>Seconds from <paramref name="now"/> until just past its next whole second.</summary>
    public static double SecondsUntilNext(DateTimeOffset now)
    {
        long ticksIntoSecond = now.UtcTicks % TimeSpan.TicksPerSecond;
        return (TimeSpan.TicksPerSecond - ticksIntoSecond) / (double)TimeSpan.TicksPerSecond + Margin;
    }
}
