/*
 * Checks that StartThread.Run executes its delegate on a thread that is neither the caller's nor a
 * pool thread, and that the task it returns carries the delegate's result or its exception.
 */
namespace SunsideDock.Platform.Tests;

public sealed class StartThreadTests
{
    [Fact]
    public async Task TheWorkRunsOnAThreadOfItsOwn_AndItsResultOrFailureIsTheTasks()
    {
        int caller = Environment.CurrentManagedThreadId;
        var (worker, pooled) = await StartThread.Run("test", () => (Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
        Assert.NotEqual(caller, worker);
        Assert.False(pooled);

        var failed = StartThread.Run<int>("test", () => throw new InvalidOperationException("no device"));
        Assert.Equal("no device", (await Assert.ThrowsAsync<InvalidOperationException>(() => failed)).Message);
    }
}
