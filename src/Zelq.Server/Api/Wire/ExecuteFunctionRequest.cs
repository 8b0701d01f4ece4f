/*
 * Names a function and keeps its parameter as raw JSON, because each function expects its own
 * shape.
 */
using System.Text.Json;

namespace Zelq.Server.Api.Wire;

internal sealed record ExecuteFunctionRequest
{
    public required string FunctionName { get; init; }
    public JsonElement? FunctionParameter { get; init; }
}
