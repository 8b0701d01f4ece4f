namespace Zelq.Engine.Platform;

/// <summary>Opens an address with the desktop's default handler (browser, mail program).</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or no handler could be started.</summary>
    bool Open(string url);
}
