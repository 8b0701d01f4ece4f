namespace Zelq.Game.Online.Wire;

/// <summary>
/// Base of the request records. A GET request is sent with its text form (<see cref="object.ToString"/>)
/// as the query string; other methods send the record's JSON as the body.
/// </summary>
public abstract class OnlineRequestCommon
{
}
