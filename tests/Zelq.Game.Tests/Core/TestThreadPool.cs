using System.Runtime.CompilerServices;

namespace Zelq.Game.Tests.Core;

/// <summary>
/// Test classes run side by side and many of them sleep between frames while they wait for work on
/// other threads (a real server, file jobs). With the pool's default minimum those sleepers starve the
/// very continuations they wait for, and the fake clock runs ahead of them; a larger minimum keeps the
/// pool from growing one thread at a time.
/// </summary>
internal static class TestThreadPool
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(ports, 64));
    }
}
