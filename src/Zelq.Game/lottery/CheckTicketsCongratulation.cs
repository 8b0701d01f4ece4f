using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>An effect the host shows for a given best hit count.</summary>
public sealed record CheckTicketsCongratulation(int matchType, RectView effectPs);
