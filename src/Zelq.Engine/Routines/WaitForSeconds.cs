namespace Zelq.Engine.Routines;

/// <summary>Waits for a number of game (scaled) seconds.</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double seconds { get; } = seconds;
}
