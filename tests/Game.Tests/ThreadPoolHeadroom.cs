using System.Runtime.CompilerServices;

namespace SunsideDock.Game.Tests;

/// <summary>
/// The test runner keeps pool threads busy with synchronous tests, while the code under test hands small jobs to
/// the pool (the replay's spare chunk, screenshot writes) and expects them done within a few frames, as they are
/// in the game. Enough pool threads from the start keep those jobs from queueing behind the tests.
/// </summary>
internal static class ThreadPoolHeadroom
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount * 4), io);
    }
}
