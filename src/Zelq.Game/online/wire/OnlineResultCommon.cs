using System.Text.Json.Serialization;

namespace Zelq.Game.Online.Wire;

/// <summary>Base of the response records.</summary>
public abstract class OnlineResultCommon
{
    /// <summary>Where the HTTP exchange ended (after redirects); set after a successful decode, never part of the JSON.</summary>
    [JsonIgnore]
    public Uri? uri;
}
