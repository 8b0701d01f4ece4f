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
    public string ManagementApiKey => app.Services.GetRequiredService<Microsoft.Extensions.Options.IOptions<Hosting.Settings.KeysOptions>>().Value.ManagementApiKey;

    internal IServiceProvider Services => app.Services;

    internal ILotteryStore Store => app.Services.GetRequiredService<ILotteryStore>();

    public static async Task<ZelqServer> StartAsync(ZelqServerOptions? options = null, CancellationToken ct = default)
    {
        options ??= new ZelqServerOptions();
        // A bad setting throws ServerSettingsException here, before any file is created.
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

    /// <summary>Returns once the host was told to stop (Ctrl+C, SIGTERM) or <paramref name="ct"/> fires, and has stopped.</summary>
    internal async Task WaitForShutdownAsync(CancellationToken ct = default)
    {
        var stopping = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using (app.Lifetime.ApplicationStopping.Register(() => stopping.TrySetResult()).ConfigureAwait(false))
        await using (ct.Register(() => stopping.TrySetResult()).ConfigureAwait(false))
            await stopping.Task.ConfigureAwait(false);
        await StopAsync(CancellationToken.None).ConfigureAwait(false);
    }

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
