using System.Net;

namespace Zelq.Server.Tests.Hosting;

/// <summary>Keys and the acting player's session are checked before a body is read: a caller without them learns nothing about its input.</summary>
public sealed class AccessBeforeBindingTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    public static TheoryData<string, string, string?> Calls => new()
    {
        // area, path, the hosted error name (null: the endpoint-error shape)
        { "game", "/wallet/v1/vault/transfer", null },
        { "game", "/payout/v1/request/dynamic", null },
        { "hosted", "/hosted/v1/client/execute-function", "NotAuthenticated" },
        { "hosted", "/hosted/v1/client/title-data", "NotAuthenticated" },
        { "bare", "/offerwall/v1/complete", null },
        { "bare", "/management/v1/event/configuration", null },
        { "bare", "/live/applications/" + ServerFixture.AnalyticsAppId + "/events", null },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task A_malformed_body_without_the_key_or_session_is_refused_as_unauthorised(string area, string path, string? hostedError)
    {
        var request = area == "game" ? f.Game(HttpMethod.Post, path, "u-1") : new HttpRequestMessage(HttpMethod.Post, path);
        request.Content = ServerFixture.Json("{\"broken\":");

        var (response, body) = await f.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        if (hostedError is null) Assert.Equal(401, body!["code"]!.GetValue<int>());
        else Assert.Equal(hostedError, body!["error"]!.GetValue<string>());
    }
}
