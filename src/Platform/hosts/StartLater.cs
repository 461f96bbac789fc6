namespace SunsideDock.Platform;

/// <summary>
/// Start-up work on a thread of its own, like <see cref="StartThread"/>, whose task exists at once but whose thread is
/// started by <see cref="Start"/>, from whichever thread suits: starting a thread holds up the thread that starts it
/// for a few milliseconds, which the main thread cannot spare before the window opens.
/// </summary>
public sealed class StartLater<T>(string name, Func<T> work)
{
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _started;

    /// <summary>The work's result; it never ends unless <see cref="Start"/> is called.</summary>
    public Task<T> Task => _done.Task;

    public bool Started => Volatile.Read(ref _started) != 0;

    /// <summary>Starts the work's thread; later calls do nothing.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        new Thread(() =>
        {
            try { _done.SetResult(work()); }
            catch (Exception e) { _done.SetException(e); }
        }) { IsBackground = true, Name = name }.Start();
    }
}
