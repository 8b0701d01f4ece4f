namespace Zelq.Engine.Routines;

/// <summary>Resumes the routine at the end of the current frame, after continuations and before drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
