using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Zelq.Server.Api.Http;

/// <summary>How an area declares its keys and error shape on its route group.</summary>
internal static class ApiEndpointConventions
{
    public static TBuilder RequireKeys<TBuilder>(this TBuilder builder, ApiKeyRequirement keys) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(keys).ProducesEndpointError(StatusCodes.Status401Unauthorized);

    public static TBuilder LocalCallersOnly<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(LocalCallersOnlyMetadata.Instance).ProducesEndpointError(StatusCodes.Status403Forbidden);

    /// <summary>The area's error shape, which every refusal and every unexpected failure (500) answers in.</summary>
    public static TBuilder WithErrorShape<TBuilder>(this TBuilder builder, ApiAreaMetadata area) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(area).ProducesEndpointError(StatusCodes.Status500InternalServerError);

    /// <summary>Describes a query parameter the handler reads and checks itself.</summary>
    public static TBuilder WithQuery<TBuilder>(this TBuilder builder, string name, Microsoft.OpenApi.JsonSchemaType type, string description, bool required = false)
        where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new DescribedParameterMetadata(Microsoft.OpenApi.ParameterLocation.Query, name, type, required, description));

    /// <summary>Describes a request header the handler reads and checks itself.</summary>
    public static TBuilder WithHeader<TBuilder>(this TBuilder builder, string name, string description, bool required = true)
        where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new DescribedParameterMetadata(Microsoft.OpenApi.ParameterLocation.Header, name, Microsoft.OpenApi.JsonSchemaType.String, required, description));

    /// <summary>Declares an error answer in the endpoint's own shape.</summary>
    public static TBuilder ProducesEndpointError<TBuilder>(this TBuilder builder, params int[] statuses) where TBuilder : IEndpointConventionBuilder
    {
        builder.Add(b =>
        {
            var shape = b.Metadata.OfType<ApiAreaMetadata>().LastOrDefault()?.Shape ?? ErrorShape.Endpoint;
            var type = shape == ErrorShape.Hosted ? typeof(Wire.HostedError) : typeof(Wire.EndpointErrorBody);
            foreach (var status in statuses) b.Metadata.Add(new ProducesResponseTypeMetadata(status, type, ["application/json"]));
        });
        return builder;
    }
}
