namespace Zelq.Server.Storage;

/// <summary>The part of the prize pool that goes to tickets with <see cref="Hits"/> matching numbers.</summary>
public sealed record WinShare(int Hits, float Share);
