using Microsoft.AspNetCore.Http;

namespace Zelq.Server.Api.Http;

/// <summary>A request refused while it is bound (a bad body, a malformed header); the message is ours and safe to answer.</summary>
internal sealed class ApiRequestException(int statusCode, string message) : BadHttpRequestException(message, statusCode);
