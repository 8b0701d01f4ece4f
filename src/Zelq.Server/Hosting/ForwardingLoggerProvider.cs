using Microsoft.Extensions.Logging;

namespace Zelq.Server.Hosting;

/// <summary>Hands the server's log lines to the host's logger factory, which the server never disposes.</summary>
internal sealed class ForwardingLoggerProvider(ILoggerFactory factory) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => factory.CreateLogger(categoryName);

    public void Dispose()
    {
    }
}
