namespace Zelq.Game.Online.Wire;

/// <summary>Parameters of "SetupNewPlayerFunction".</summary>
public sealed record SetupNewPlayerParameters(string UserId, string SkipCoins);
