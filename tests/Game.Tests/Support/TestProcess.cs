using System.Runtime.CompilerServices;

namespace Game.Tests.Support;

internal static class TestProcess
{
    // Tests run side by side on pool threads and block them while they step their worlds: keep threads free
    // for the loopback servers' replies, which would otherwise wait for the pool to grow.
    [ModuleInitializer]
    internal static void KeepPoolThreadsFree()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Environment.ProcessorCount * 4;
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}
