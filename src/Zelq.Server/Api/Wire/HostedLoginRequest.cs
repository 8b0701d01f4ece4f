namespace Zelq.Server.Api.Wire;

internal sealed record HostedLoginRequest
{
    public required string CustomId { get; init; }
    public bool CreateAccount { get; init; }
    /// <summary>Optional; when sent it must name one of the configured titles.</summary>
    public string? TitleId { get; init; }
    /// <summary>The install's own login secret; the server keeps only its hash.</summary>
    public string? InstallSecret { get; init; }
}
