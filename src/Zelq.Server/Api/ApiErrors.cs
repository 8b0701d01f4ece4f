using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;

namespace Zelq.Server.Api;

/// <summary>Error answers in the shape of each area.</summary>
internal static class ApiErrors
{
    // Status codes the game client knows.
    public const int NotEnoughCoins = 401;
    public const int TicketAlreadyExists = 402;
    public const int NoSuchEvent = 403;
    public const int RegistrationEnded = 405;
    public const int DuplicateData = 406;
    public const int DailyLimitReached = 409;
    public const int CorruptedData = 448;

    /// <summary>Game and management areas: an endpoint error whose extra is a status record as JSON text.</summary>
    public static IResult Endpoint(int httpStatus, int code, string message) => EndpointError(httpStatus, code, message);

    /// <summary>The typed form of <see cref="Endpoint(int, int, string)"/>, for typed result unions.</summary>
    public static JsonHttpResult<EndpointErrorBody> EndpointError(int httpStatus, int code, string message) =>
        TypedResults.Json(new EndpointErrorBody(ReasonPhrase(httpStatus), code, ApiJson.Serialize(new StatusBody(code, message))), ApiJson.Options, statusCode: httpStatus);

    public static JsonHttpResult<EndpointErrorBody> EndpointError(int httpStatus, string message) => EndpointError(httpStatus, httpStatus, message);

    public static IResult Endpoint(int httpStatus, string message) => Endpoint(httpStatus, httpStatus, message);

    public static IResult Hosted(int httpStatus, string error, int errorCode, string message) => HostedFailure(httpStatus, error, errorCode, message);

    /// <summary>The typed form of <see cref="Hosted(int, string, int, string)"/>.</summary>
    public static JsonHttpResult<HostedError> HostedFailure(int httpStatus, string error, int errorCode, string message) =>
        TypedResults.Json(new HostedError(httpStatus, error, errorCode, message), ApiJson.Options, statusCode: httpStatus);

    public static IResult Hosted(int httpStatus, string error, string message) => Hosted(httpStatus, error, httpStatus, message);

    public static string ReasonPhrase(int status) => Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status) is { Length: > 0 } phrase ? phrase : "Error";

    /// <summary>
    /// Writes an error in the shape of the endpoint's area (the endpoint shape where none is declared);
    /// a hosted refusal is named by the area.
    /// </summary>
    public static Task Write(HttpContext context, int httpStatus, string message, bool refused = false) =>
        Write(context, context.GetEndpoint(), httpStatus, message, refused);

    /// <summary>As <see cref="Write(HttpContext, int, string, bool)"/>, for the endpoint the request was routed to before it failed.</summary>
    public static Task Write(HttpContext context, Endpoint? endpoint, int httpStatus, string message, bool refused = false)
    {
        var area = endpoint?.Metadata.GetMetadata<ApiAreaMetadata>() ?? ApiAreaMetadata.Default;
        var result = area.Shape == ErrorShape.Hosted
            ? Hosted(httpStatus, httpStatus >= 500 ? ApiAreaMetadata.InternalError : refused ? area.BadRequestError : ApiAreaMetadata.InvalidRequest, message)
            : Endpoint(httpStatus, message);
        return result.ExecuteAsync(context);
    }
}
