using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>An analytics event that carries nothing beyond the player and the session.</summary>
public sealed class EmptyEvent : EventObject;
