using Microsoft.OpenApi;

namespace Zelq.Server.Api.Http;

/// <summary>
/// Endpoint metadata: a query parameter that the handler reads and checks itself (so that its refusal
/// keeps its own message), described in the document as what it must be.
/// </summary>
internal sealed record QueryParameterMetadata(string Name, JsonSchemaType Type, bool Required, string Description);
