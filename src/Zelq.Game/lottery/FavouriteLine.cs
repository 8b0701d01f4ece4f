namespace Zelq.Game.Lottery;

/// <summary>A saved line of six numbers with the name the player gave it, numbers in the order picked.</summary>
public sealed record FavouriteLine(string Name, int[] Numbers);
