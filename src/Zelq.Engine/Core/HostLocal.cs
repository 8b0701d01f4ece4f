namespace Zelq.Engine;

/// <summary>
/// State that game code treats as static but that belongs to one host, so that every host (every
/// test) starts from a fresh value. Outside any host a single process-wide value is used.
/// </summary>
public static class HostLocal<T> where T : class, new()
{
    private static readonly object fallbackLock = new();
    private static T? fallback;

    public static T Value
    {
        get
        {
            var host = GameHost.Current;
            if (host != null)
                return host.Locals.GetOrCreate<T>();
            lock (fallbackLock)
                return fallback ??= new T();
        }
    }
}
