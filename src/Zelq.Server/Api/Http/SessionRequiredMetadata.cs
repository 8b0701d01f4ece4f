namespace Zelq.Server.Api.Http;

/// <summary>Endpoint metadata: the call carries a hosted session ticket in <see cref="Header"/>.</summary>
internal sealed class SessionRequiredMetadata
{
    public const string Header = "X-Authorization";

    public static readonly SessionRequiredMetadata Instance = new();
}
