namespace SunsideDock.Platform;

/// <summary>
/// Start-up work on a thread of its own, with its result as a task. The thread pool would do, except that its first
/// use sets the pool up on the calling thread, which at start-up costs the main thread more (5–15 ms on a slow
/// machine) than the work handed off.
/// </summary>
public static class StartThread
{
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        var thread = new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }
}
