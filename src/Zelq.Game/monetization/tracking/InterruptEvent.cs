using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The application went to the background or came back.</summary>
public sealed class InterruptEvent : EventObject;
