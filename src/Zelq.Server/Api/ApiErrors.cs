using Microsoft.AspNetCore.Http;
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
    public static IResult Endpoint(int httpStatus, int code, string message) =>
        Results.Json(new EndpointErrorBody(ReasonPhrase(httpStatus), code, ApiJson.Serialize(new StatusBody(code, message))), ApiJson.Options, statusCode: httpStatus);

    public static IResult Endpoint(int httpStatus, string message) => Endpoint(httpStatus, httpStatus, message);

    public static IResult Hosted(int httpStatus, string error, int errorCode, string message) =>
        Results.Json(new HostedError(httpStatus, error, errorCode, message), ApiJson.Options, statusCode: httpStatus);

    public static IResult Hosted(int httpStatus, string error, string message) => Hosted(httpStatus, error, httpStatus, message);

    public static string ReasonPhrase(int status) => Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status) is { Length: > 0 } phrase ? phrase : "Error";
}
