namespace Zelq.Game.Online;

/// <summary>Accepts any JSON object.</summary>
public sealed class EmptyResponse : OnlineResultCommon
{
}
