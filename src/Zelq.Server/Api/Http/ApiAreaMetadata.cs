namespace Zelq.Server.Api.Http;

/// <summary>Endpoint metadata: the error shape of the endpoint's area, and the hosted error name of a refused request.</summary>
internal sealed record ApiAreaMetadata(ErrorShape Shape, string BadRequestError = ApiAreaMetadata.InvalidRequest)
{
    public const string InvalidRequest = "InvalidRequest";
    public const string InternalError = "InternalError";

    public static readonly ApiAreaMetadata Default = new(ErrorShape.Endpoint);
}
