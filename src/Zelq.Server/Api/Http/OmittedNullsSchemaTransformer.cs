using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Zelq.Server.Api.Http;

/// <summary>Members that may be null are left out of answers when null, so the document does not list them as required.</summary>
internal sealed class OmittedNullsSchemaTransformer : IOpenApiSchemaTransformer
{
    public Task TransformAsync(OpenApiSchema schema, OpenApiSchemaTransformerContext context, CancellationToken cancellationToken)
    {
        if (schema.Required is { Count: > 0 } required && schema.Properties is { } properties)
            foreach (var (name, property) in properties)
                if (property.Type is { } type && type.HasFlag(JsonSchemaType.Null))
                    required.Remove(name);
        return Task.CompletedTask;
    }
}
