using Microsoft.OpenApi;

namespace Zelq.Server.Api.Http;

/// <summary>
/// Endpoint metadata: a query or header parameter that the handler reads and checks itself (so that its
/// refusal keeps its own message), described in the document as what it must be.
/// </summary>
internal sealed record DescribedParameterMetadata(ParameterLocation In, string Name, JsonSchemaType Type, bool Required, string Description);
