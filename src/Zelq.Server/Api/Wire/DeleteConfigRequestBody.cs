/*
 * Names the configuration to delete by app and type, both required.
 */
namespace Zelq.Server.Api.Wire;

internal sealed record DeleteConfigRequestBody
{
    public required string AppId { get; init; }
    public required string Type { get; init; }
}
