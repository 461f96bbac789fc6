namespace SunsideDock.Platform;

/// <summary>
/// The service's shared rewarded-video advertisement. Callbacks may come on any thread (see <see cref="IAdsService"/>);
/// since the object outlives any one listener, each listener unsubscribes when it goes.
/// </summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;

    /// <summary>The video played to its end.</summary>
    event Action? Completed;

    /// <summary>The service granted the viewer's reward.</summary>
    event Action? Rewarded;

    bool IsLoaded { get; }

    void Load(AdRequest request, string adUnitId);

    /// <summary>Shows a loaded video; does nothing when none is loaded.</summary>
    void Show();
}
