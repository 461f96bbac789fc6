namespace SunsideDock.Platform;

/// <summary>A full-screen advertisement for one ad unit. Callbacks may come on any thread (see <see cref="IAdsService"/>).</summary>
public interface IInterstitialAd
{
    event Action? Loaded;

    /// <summary>No ad could be had; carries the service's message.</summary>
    event Action<string>? FailedToLoad;

    /// <summary>The ad is on screen.</summary>
    event Action? Opening;

    /// <summary>The player dismissed the ad.</summary>
    event Action? Closed;

    /// <summary>The player clicked the ad and the service sent the app to the background.</summary>
    event Action? LeavingApplication;

    bool IsLoaded { get; }

    void Load(AdRequest request);

    /// <summary>Shows a loaded ad; does nothing when none is loaded.</summary>
    void Show();

    /// <summary>Releases the ad; it raises no more callbacks afterwards.</summary>
    void Destroy();
}
