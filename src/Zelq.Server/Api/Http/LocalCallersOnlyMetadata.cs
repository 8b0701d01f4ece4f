namespace Zelq.Server.Api.Http;

/// <summary>Endpoint metadata: answered to loopback callers only, unless Management:AllowRemote is set.</summary>
internal sealed class LocalCallersOnlyMetadata
{
    public static readonly LocalCallersOnlyMetadata Instance = new();

    public const string Message = "The management API answers local callers only.";
}
