using System.Reflection;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;

namespace Zelq.Server.Api.Http;

/// <summary>
/// A JSON request body bound as <typeparamref name="T"/> in the one dialect of every area. A body that is
/// too large, malformed, mistyped or incomplete is refused with a 4xx naming the member at fault.
/// </summary>
internal sealed class JsonBody<T> : IBindableFromHttpContext<JsonBody<T>>, IEndpointParameterMetadataProvider where T : class
{
    private JsonBody(T value) => Value = value;

    public T Value { get; }

    public static async ValueTask<JsonBody<T>?> BindAsync(HttpContext context, ParameterInfo parameter) => await ReadAsync(context).ConfigureAwait(false);

    /// <summary>Reads the body now, for a handler that must check something else first.</summary>
    public static async Task<JsonBody<T>> ReadAsync(HttpContext context)
    {
        // The area's limit was set on the request before routing; without one, the common limit holds.
        var limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize
            ?? context.RequestServices.GetRequiredService<IOptions<LimitsOptions>>().Value.MaxBodyBytes;
        var body = await BodyReader.ReadAsync<T>(context.Request, (int)Math.Min(limit, int.MaxValue - 1)).ConfigureAwait(false);
        if (!body.Ok) throw new ApiRequestException(body.Status, body.Error!);
        return new JsonBody<T>(body.Value!);
    }

    public static void PopulateMetadata(ParameterInfo parameter, EndpointBuilder builder) =>
        builder.Metadata.Add(new AcceptsMetadata(["application/json"], typeof(T)));
}
