namespace Zelq.Engine.Routines;

/// <summary>A wait that a routine holds on to while <see cref="keepWaiting"/> is true; tested once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
