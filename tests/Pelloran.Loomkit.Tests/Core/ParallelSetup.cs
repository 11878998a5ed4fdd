using System.Runtime.CompilerServices;

namespace Pelloran.Loomkit.Tests;

internal static class ParallelSetup
{
    // Test classes run side by side and many block a thread while frames run; enough pool threads
    // up front keep the bundle loads and downloads they wait for from queueing behind them.
    [ModuleInitializer]
    internal static void MoreThreads()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
