namespace Zelq.Game.Online.Transport;

/// <summary>HTTP method of an endpoint. Anything other than POST, PUT and DELETE goes out as GET.</summary>
public enum ApiMethodType
{
    POST = 1,
    GET = 3,
    PUT = 5,
    DELETE = 6,
}
