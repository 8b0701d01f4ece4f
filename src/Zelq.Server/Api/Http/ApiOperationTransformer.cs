/*
 * Adds to each OpenAPI operation the parameters and HTML answers that its endpoint metadata
 * declares. Key headers go in first, then the parameters that handlers check themselves, then the
 * session header; each step skips a parameter that is already listed, so the earlier description
 * stands.
 */
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Zelq.Server.Api.Http;

/// <summary>
/// Describes in the document what the pipeline checks before an endpoint runs: the key headers of its
/// area and the session ticket, read from the same metadata that the checks read.
/// </summary>
internal sealed class ApiOperationTransformer : IOpenApiOperationTransformer
{
    public Task TransformAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
    {
        var metadata = context.Description.ActionDescriptor.EndpointMetadata;
        // The last requirement wins, as it does for GetMetadata in ApiAccessMiddleware, so the
        // document names the keys that are really checked.
        if (metadata.OfType<ApiKeyRequirement>().LastOrDefault() is { } keys)
            foreach (var header in keys.Headers)
                AddHeader(operation, header.Name, "A key of the area; without it, or with a wrong one, the call is answered 401.");
        foreach (var query in metadata.OfType<DescribedParameterMetadata>())
        {
            operation.Parameters ??= [];
            // A parameter counts as present only when place and name both match, so a query
            // parameter and a header may share a name.
            if (operation.Parameters.Any(p => p.In == query.In && p.Name == query.Name)) continue;
            operation.Parameters.Add(new OpenApiParameter
            {
                Name = query.Name,
                In = query.In,
                Required = query.Required,
                Description = query.Description,
                Schema = new OpenApiSchema { Type = query.Type },
            });
        }
        // HTML is added beside the JSON content of a status the operation already documents,
        // looked up by its text such as "200". A status without a documented response is passed
        // over, not created.
        if (metadata.OfType<HtmlPageMetadata>().LastOrDefault() is { } html && operation.Responses is { } responses)
            foreach (var status in html.Statuses)
                if (responses.TryGetValue(status.ToString(System.Globalization.CultureInfo.InvariantCulture), out var response) && response is OpenApiResponse described)
                {
                    described.Content ??= new Dictionary<string, OpenApiMediaType>();
                    described.Content["text/html"] = new OpenApiMediaType { Schema = new OpenApiSchema { Type = JsonSchemaType.String } };
                }
        if (metadata.OfType<SessionRequiredMetadata>().Any())
            AddHeader(operation, SessionRequiredMetadata.Header, "The session ticket of the hosted login.");
        return Task.CompletedTask;
    }

    private static void AddHeader(OpenApiOperation operation, string name, string description)
    {
        operation.Parameters ??= [];
        // Header names are case-insensitive in HTTP, so x-api-key and X-Api-Key count as the same
        // parameter here.
        if (operation.Parameters.Any(p => p.In == ParameterLocation.Header && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))) return;
        operation.Parameters.Add(new OpenApiParameter
        {
            Name = name,
            In = ParameterLocation.Header,
            Required = true,
            Description = description,
            Schema = new OpenApiSchema { Type = JsonSchemaType.String },
        });
    }
}
