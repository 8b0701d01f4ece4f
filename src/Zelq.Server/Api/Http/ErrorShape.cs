namespace Zelq.Server.Api.Http;

/// <summary>How an area words its errors.</summary>
internal enum ErrorShape
{
    /// <summary>An endpoint error whose extra is a status record as JSON text (game, analytics, management, offerwall).</summary>
    Endpoint,

    /// <summary>The hosted service's {code, error, errorCode, errorMessage}.</summary>
    Hosted,
}
