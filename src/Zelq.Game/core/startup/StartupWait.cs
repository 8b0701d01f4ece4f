namespace Zelq.Game.Core.Startup;

/// <summary>One condition the splash screen waits for before the game goes on; tested once per frame.</summary>
public sealed record StartupWait(string Name, Func<bool> IsMet);
