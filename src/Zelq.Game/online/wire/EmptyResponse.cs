namespace Zelq.Game.Online.Wire;

/// <summary>Accepts any JSON object.</summary>
public sealed class EmptyResponse : OnlineResultCommon
{
}
