namespace Zelq.Engine.Routines;

/// <summary>Waits for a number of real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(double seconds)
{
    public double seconds { get; } = seconds;
}
