using System.Text.Json.Serialization;

namespace Zelq.Game.Platform.Hosted;

/// <summary>A successful custom-id login.</summary>
public sealed class HostedLoginResult
{
    public string PlayerId { get; init; } = "";

    /// <summary>Sent with every later call; never logged.</summary>
    [JsonInclude]
    internal string SessionTicket { get; init; } = "";

    public bool NewlyCreated { get; init; }
}
