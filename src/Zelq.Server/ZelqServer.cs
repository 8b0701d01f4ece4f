using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Zelq.Server.Hosting;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server;

/// <summary>A running game backend inside this process.</summary>
public sealed class ZelqServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int stopped;

    private ZelqServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>Scheme, host and port, without a trailing slash: http://127.0.0.1:PORT.</summary>
    public string BaseUrl { get; }

    /// <summary>The key of the management API, for in-process tools (the event-configuration scene); never logged.</summary>
    public string ManagementApiKey => app.Services.GetRequiredService<ServerSettings>().ManagementApiKey;

    internal IServiceProvider Services => app.Services;

    internal ILotteryStore Store => app.Services.GetRequiredService<ILotteryStore>();

    public static async Task<ZelqServer> StartAsync(ZelqServerOptions? options = null, CancellationToken ct = default)
    {
        options ??= new ZelqServerOptions();
        var app = ServerApp.Build(options);
        try
        {
            await ServerApp.PrepareAsync(app, ct).ConfigureAwait(false);
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server did not report its address.");
        return new ZelqServer(app, address.TrimEnd('/'));
    }

    /// <summary>Draws, settles and schedules whatever is due at the server clock's now.</summary>
    public Task<DueWorkReport> RunDueWorkAsync(CancellationToken ct = default) =>
        app.Services.GetRequiredService<LotteryEngine>().RunDueWorkAsync(ct);

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0) await app.StopAsync(ct).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
