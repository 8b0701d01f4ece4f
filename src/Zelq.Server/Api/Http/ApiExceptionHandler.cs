using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Api.Http;

/// <summary>
/// Answers a failed request in its area's error shape, never with an empty body: a refused request with
/// its own status and message, anything unexpected as a 500 that says nothing of the cause. The
/// unexpected ones are logged here, once.
/// </summary>
internal sealed class ApiExceptionHandler(ILogger<ApiExceptionHandler> logger) : IExceptionHandler
{
    public const string FailureMessage = "The server could not complete the request; try again later.";
    private const string MalformedMessage = "The request is malformed.";

    public async ValueTask<bool> TryHandleAsync(HttpContext httpContext, Exception exception, CancellationToken cancellationToken)
    {
        if (httpContext.Response.HasStarted) return false;
        if (exception is OperationCanceledException && httpContext.RequestAborted.IsCancellationRequested)
        {
            // The caller is gone; nobody reads an answer.
            logger.LogDebug("Request {Method} {Path} ended by the caller", httpContext.Request.Method, httpContext.Request.Path);
            return true;
        }
        // The failed request is no longer routed; its endpoint names the area that answers.
        var endpoint = httpContext.Features.Get<IExceptionHandlerFeature>()?.Endpoint;
        if (exception is BadHttpRequestException bad)
        {
            var message = bad is ApiRequestException ? bad.Message : MalformedMessage;
            logger.LogDebug("Refused {Method} {Path}: {Status} {Reason}", httpContext.Request.Method, httpContext.Request.Path, bad.StatusCode, bad.Message);
            // An unread rest of the body cannot be followed by another request on this connection.
            if (bad.StatusCode == StatusCodes.Status413PayloadTooLarge) httpContext.Response.Headers.Connection = "close";
            await ApiErrors.Write(httpContext, endpoint, bad.StatusCode is >= 400 and < 500 ? bad.StatusCode : StatusCodes.Status400BadRequest, message, refused: true).ConfigureAwait(false);
            return true;
        }
        logger.LogError(exception, "Request {Method} {Path} failed", httpContext.Request.Method, httpContext.Request.Path);
        await ApiErrors.Write(httpContext, endpoint, StatusCodes.Status500InternalServerError, FailureMessage).ConfigureAwait(false);
        return true;
    }
}
