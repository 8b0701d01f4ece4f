namespace Zelq.Server.Api.Wire;

/// <summary>The empty object {} of an answer that carries nothing but its success.</summary>
internal sealed record EmptyBody
{
    public static readonly EmptyBody Instance = new();
}
