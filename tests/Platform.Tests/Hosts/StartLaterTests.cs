/*
 * Checks that StartLater runs its work once, on a separate thread and only after Start, and that a
 * failure in the work surfaces through Task.
 */
namespace SunsideDock.Platform.Tests;

public sealed class StartLaterTests
{
    [Fact]
    public async Task NothingRunsBeforeStart_ThenTheWorkRunsOnce_OnAThreadOfItsOwn()
    {
        int runs = 0;
        var later = new StartLater<int>("test", () =>
        {
            Interlocked.Increment(ref runs);
            return Environment.CurrentManagedThreadId;
        });
        Assert.False(later.Started);
        Assert.False(later.Task.IsCompleted);
        Assert.Equal(0, runs);

        // Several threads call Start at about the same time, so the single run must hold in a race
        // too.
        var starters = Enumerable.Range(0, 4).Select(_ => new Thread(later.Start)).ToList();
        starters.ForEach(t => t.Start());
        starters.ForEach(t => t.Join());
        int worker = await later.Task;
        Assert.True(later.Started);
        Assert.Equal(1, runs);
        Assert.DoesNotContain(worker, starters.Select(t => t.ManagedThreadId).Append(Environment.CurrentManagedThreadId));

        var failed = new StartLater<int>("test", () => throw new InvalidOperationException("no device"));
        // Start itself does not throw; the exception waits for whoever awaits Task.
        failed.Start();
        Assert.Equal("no device", (await Assert.ThrowsAsync<InvalidOperationException>(() => failed.Task)).Message);
    }
}
