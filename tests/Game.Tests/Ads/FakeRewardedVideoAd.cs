/*
 * Records the requested units and counts shows, while the test plays the service's part by raising
 * callbacks on its own thread; the object is reused from one load to the next.
 */
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Ads;

/// <summary>The service's shared rewarded video, with callbacks the test raises.</summary>
internal sealed class FakeRewardedVideoAd : IRewardedVideoAd
{
    private volatile bool _loaded;

    public readonly List<string> LoadedUnits = new();
    public int Shows { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;
    public event Action? Completed;
    public event Action? Rewarded;

    public bool IsLoaded => _loaded;

    public void Load(AdRequest request, string adUnitId)
    {
        // A new request drops the previous readiness, so IsLoaded stays false until RaiseLoaded is
        // called.
        _loaded = false;
        LoadedUnits.Add(adUnitId);
    }

    public void Show() => Shows++;

    public void RaiseLoaded()
    {
        _loaded = true;
        Loaded?.Invoke();
    }

    public void RaiseFailed(string message) => FailedToLoad?.Invoke(message);
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseLeavingApplication() => LeavingApplication?.Invoke();
    public void RaiseCompleted() => Completed?.Invoke();
    public void RaiseRewarded() => Rewarded?.Invoke();

    /// <summary>
    /// Counts subscriptions, not distinct handlers: one handler attached twice to Closed adds 2,
    /// which exposes a repeated subscription on this shared object.
    /// </summary>
    public int ListenerCount =>
        Count(Loaded) + Count(FailedToLoad) + Count(Opening) + Count(Closed) + Count(LeavingApplication) + Count(Completed) + Count(Rewarded);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
