/*
 * Counts or stores the game's calls and does nothing more with them; a test calls the Raise
 * methods to run the subscribed handlers directly on its own thread.
 */
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Ads;

/// <summary>An interstitial whose callbacks the test raises, on whatever thread it likes.</summary>
internal sealed class FakeInterstitialAd(string adUnitId) : IInterstitialAd
{
    /// <summary>
    /// Volatile, so a thread polling IsLoaded sees the value written by another thread in
    /// RaiseLoaded.
    /// </summary>
    private volatile bool _loaded;

    public string AdUnitId { get; } = adUnitId;
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Destroyed { get; private set; }
    public AdRequest? Request { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public bool IsLoaded => _loaded;

    public void Load(AdRequest request)
    {
        Loads++;
        Request = request;
    }

    public void Show() => Shows++;

    public void Destroy() => Destroyed = true;

    /// <summary>The service has an ad: it reports ready and raises the loaded callback.</summary>
    public void RaiseLoaded()
    {
        // Set before the event is raised, so a handler that checks IsLoaded gets true.
        _loaded = true;
        Loaded?.Invoke();
    }

    public void RaiseFailed(string message) => FailedToLoad?.Invoke(message);
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseLeavingApplication() => LeavingApplication?.Invoke();

    /// <summary>
    /// An event without subscribers is null, so this turns false once the last handler on the five
    /// events is removed.
    /// </summary>
    public bool HasListeners => Loaded is not null || FailedToLoad is not null || Opening is not null || Closed is not null || LeavingApplication is not null;
}
