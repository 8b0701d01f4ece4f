/*
 * Checks how the backend addresses follow from the configured base URL, and that building the
 * client fails when that URL cannot be used. The base URL goes in through the fixture, so it is
 * set before BackendUrls or OnlineSdk reads it.
 */
using Zelq.Game.Core.Configuration;
using Zelq.Game.Online;
using Zelq.Game.Online.Transport;

namespace Zelq.Game.Tests.Online;

public class BackendUrlsTests
{
    /// <summary>
    /// The first row's trailing slash must be gone from the base, and its empty hosted setting
    /// gives base plus /hosted/v1. The second row's hosted address is taken as it stands.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000/", "", "http://127.0.0.1:5000", "http://127.0.0.1:5000/hosted/v1",
        "http://127.0.0.1:5000/live/applications/4cf8cebb-15cf-49f2-836d-396c11743d43/events", "http://127.0.0.1:5000/management/v1/")]
    [InlineData("https://api.example", "https://hosted.example/v2", "https://api.example", "https://hosted.example/v2",
        "https://api.example/live/applications/4cf8cebb-15cf-49f2-836d-396c11743d43/events", "https://api.example/management/v1/")]
    public void Unset_area_addresses_derive_from_the_base_url(string baseUrl, string hosted, string expectedBase, string expectedHosted,
        string expectedAnalytics, string expectedManagement)
    {
        using var f = new OnlineFixture(baseUrl: baseUrl);
        GameSettings.Current.Set([new("Backend:HostedBaseUrl", hosted)]);
        Assert.Equal((expectedBase, expectedHosted, expectedAnalytics, expectedManagement),
            (BackendUrls.BaseUrl, BackendUrls.HostedBaseUrl, BackendUrls.AnalyticsUrl, BackendUrls.ManagementBaseUrl));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://files.example")]
    [InlineData("not a url")]
    public void A_missing_or_unusable_base_url_is_refused_with_the_setting_named(string baseUrl)
    {
        using var f = new OnlineFixture(baseUrl: baseUrl);
        // The constructor itself must throw, before any request is made.
        var error = Assert.Throws<InvalidOperationException>(() => new OnlineSdk("u-1", "g"));
        Assert.Contains("Backend:BaseUrl", error.Message);
    }
}
