namespace Zelq.Server;

/// <summary>A setting that keeps the server from starting; the message is one line that names the key.</summary>
public sealed class ServerSettingsException : Exception
{
    public ServerSettingsException(string message) : base(message)
    {
    }

    public ServerSettingsException(string message, Exception inner) : base(message, inner)
    {
    }

    public ServerSettingsException()
    {
    }
}
