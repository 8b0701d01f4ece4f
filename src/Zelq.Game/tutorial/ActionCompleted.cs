namespace Zelq.Game.Tutorial;

/// <summary>Whether what a tutorial item asks of the player has been done.</summary>
public delegate bool ActionCompleted();
