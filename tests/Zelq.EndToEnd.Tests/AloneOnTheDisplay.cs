namespace Zelq.EndToEnd.Tests;

/// <summary>
/// Tests that need the game's window to keep the focus for minutes: the game pauses when it loses the
/// focus, and other tests' windows on the same display would take it. These run after the others, alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneOnTheDisplay
{
    public const string Name = "alone on the display";
}
