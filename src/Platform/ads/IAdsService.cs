namespace SunsideDock.Platform;

/// <summary>
/// A phone ads service: interstitial and rewarded-video advertisements with load, show and callbacks. The desktop
/// has none (<see cref="AdsProvider.Service"/> is null there); tests install a scripted one.
/// </summary>
/// <remarks>
/// Threads: operations are called on the main thread. The callbacks of the ads an implementation hands out may
/// come on any thread (the service's own), so a listener hands them to the main thread before it touches game
/// state (<see cref="MainThreadQueue.Post"/>). <see cref="IInterstitialAd.IsLoaded"/> and
/// <see cref="IRewardedVideoAd.IsLoaded"/> must be safe to read from the main thread at any time.
/// Failures: no operation throws for a missing ad; a load that cannot be served ends in a failed-to-load callback.
/// </remarks>
public interface IAdsService
{
    /// <summary>Starts the service with the application identifier of the running platform.</summary>
    void Initialize(string applicationId);

    /// <summary>iOS: whether the app pauses while an ad covers it. Other platforms ignore it.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    /// <summary>A new interstitial for an ad unit; destroy it when done with it.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The service's one rewarded-video object, shared by every caller: unsubscribe what you subscribe.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
