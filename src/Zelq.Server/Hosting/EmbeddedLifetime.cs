using Microsoft.Extensions.Hosting;

namespace Zelq.Server.Hosting;

/// <summary>
/// The lifetime of a server inside another application: that application owns Ctrl+C and SIGTERM,
/// and stops the server itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
