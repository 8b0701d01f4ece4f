namespace Zelq.Game.Online.Wire;

/// <summary>No parameters: "{}" as a body, no query string as a GET.</summary>
public sealed class EmptyRequest : OnlineRequestCommon
{
    public override string ToString() => "";
}
