namespace Zelq.Server.Api.Wire;

internal sealed record HostedLoginRequest
{
    public required string CustomId { get; init; }
    public bool CreateAccount { get; init; }
    /// <summary>Optional; when sent it must name one of the configured titles.</summary>
    public string? TitleId { get; init; }
}
