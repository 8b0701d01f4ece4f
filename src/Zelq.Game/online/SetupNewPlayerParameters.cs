namespace Zelq.Game.Online;

/// <summary>Parameters of "SetupNewPlayerFunction".</summary>
public sealed record SetupNewPlayerParameters(string UserId, string SkipCoins);
