using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The offerwall was opened.</summary>
public sealed class OpenOfferwallEvent : EventObject;
