/*
 * Starts extra servers to check where the management key comes from and when default keys block a
 * start. With a key file, the first start writes the key and a later one must read it back; with
 * an address beyond loopback, both checked keys have to be set explicitly. The shared fixture
 * lends its folder and its own management key, while the servers here use database files with
 * other names.
 */
using System.Net;

namespace Zelq.Server.Tests;

public sealed class ManagementKeyTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    private string Db(string name) => Path.Combine(Path.GetDirectoryName(f.DatabasePath)!, name);

    [Fact]
    public async Task A_server_with_its_own_key_file_makes_it_once_private_and_takes_no_other_key()
    {
        var keyFile = Path.Combine(Path.GetDirectoryName(f.DatabasePath)!, "own", "management.key");
        string key;
        // The block disposes the first server before the second opens the same database and key
        // file; the key is kept outside it for the comparison.
        await using (var server = await ZelqServer.StartAsync(new ZelqServerOptions { StoragePath = Db("own.db"), ScheduleProfile = "fast", RunScheduler = false, ManagementKeyFile = keyFile }))
        {
            key = server.ManagementApiKey;
            Assert.Equal(64, key.Length);
            // The comparison is exact, so the file may hold nothing besides the key, not even a
            // line break.
            Assert.Equal(key, File.ReadAllText(keyFile));
            // Unix file modes are not supported on Windows, so the owner-only check is skipped
            // there.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            async Task<HttpStatusCode> Schedule(string k)
            {
                var request = new HttpRequestMessage(HttpMethod.Get, "/management/v1/event/schedule");
                request.Headers.Add("X-Api-Key", k);
                return (await http.SendAsync(request)).StatusCode;
            }
            Assert.Equal(HttpStatusCode.OK, await Schedule(key));
            // The key that other tests use must fail here, which shows that the file's key
            // replaces it instead of being added to it.
            Assert.Equal(HttpStatusCode.Unauthorized, await Schedule(ServerFixture.ManagementKey));
        }
        await using var again = await ZelqServer.StartAsync(new ZelqServerOptions { StoragePath = Db("own.db"), ScheduleProfile = "fast", RunScheduler = false, ManagementKeyFile = keyFile });
        Assert.Equal(key, again.ManagementApiKey);
    }

    [Theory]
    [InlineData("http://0.0.0.0:0", "Keys:ManagementApiKey")]
    [InlineData("http://127.0.0.1:0;http://*:0", "Keys:ManagementApiKey")]
    [InlineData("http://0.0.0.0:0", "Keys:OfferwallAppHash")]
    public async Task A_server_reachable_beyond_loopback_refuses_to_start_with_a_shared_default_key(string urls, string keepsDefault)
    {
        // Both keys start with own values and the row's key is then removed, so the error can be
        // traced to that one default. The row with two addresses shows that a single wildcard
        // address among loopback ones is enough for refusal.
        var own = new Dictionary<string, string?> { ["Keys:ManagementApiKey"] = new string('m', 40), ["Keys:OfferwallAppHash"] = new string('o', 32) };
        own.Remove(keepsDefault);
        var error = await Assert.ThrowsAsync<ServerSettingsException>(() =>
            ZelqServer.StartAsync(new ZelqServerOptions { Url = urls, StoragePath = Db("open.db"), RunScheduler = false, Settings = own }));
        Assert.Contains(keepsDefault, error.Message);
    }

    [Fact]
    public async Task A_server_reachable_beyond_loopback_starts_with_keys_of_its_own()
    {
        // The counterpart of the refusal: the same wildcard address is accepted once both keys are
        // set.
        await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            Url = "http://0.0.0.0:0", StoragePath = Db("open-own.db"), RunScheduler = false,
            Settings = new Dictionary<string, string?> { ["Keys:ManagementApiKey"] = new string('m', 40), ["Keys:OfferwallAppHash"] = new string('o', 32) },
        });
        Assert.Equal(new string('m', 40), server.ManagementApiKey);
    }
}
