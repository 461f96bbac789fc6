using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Ads;

/// <summary>
/// The ad interlude (scene 4): shows the information panel, asks the phone's ads service for one interstitial or
/// (about one time in four) rewarded video, shows it once it has loaded and the panel has been up for
/// <see cref="MinimumDelay"/>, rewards the player with credits and moves on to the results. When no ad can be had
/// the player is told so and the game moves on without credits; on other platforms the panel shows for a moment.
/// </summary>
/// <remarks>
/// The service's callbacks may come on its own thread. Each is handed to the main thread first and only records
/// (flags, profile statistics, log); the frame step and the timed routines act on the flags. All times are game seconds.
/// </remarks>
public sealed class AdManager : Component
{
    public const string FailedMessage = "Couldn't show advertisements (earned 0 credits).";
    public const float PanelSeconds = 0.25f;

    /// <summary>Least time the panel is up before an ad is shown; in the no-ads path, how long the panel stays.</summary>
    public float MinimumDelay = 3f;

    /// <summary>The panel that tells the player an advertisement is coming.</summary>
    public Node? InfoPanel;

    /// <summary>Give-up countdown: when it runs out before an ending has started, the interlude ends as a failure.</summary>
    public float ErrorCatchTimer = 30f;

    /// <summary>A draw from 0 to 100 above this picks a rewarded video instead of an interstitial.</summary>
    public float VideoDrawAbove = 75f;

    /// <summary>The service's identifiers; empty ones mean no ad can be requested.</summary>
    public AdSettings Settings = new();

    private IInterstitialAd? _interstitialAd;
    private AdRequest? _adRequest;
    private IRewardedVideoAd? _rewardBasedVideoAd;
    private bool _isSuccess;
    private bool _isFailure;
    private bool _skipProcessing;
    private bool _canHidePopup;
    private bool _adSelected;
    private bool _showVideo;
    private bool _gone;

    private MainThreadQueue? _mainThread;
    private Action? _postLoaded, _postOpened, _postClosed, _postReward, _postLeaving;
    private Action<string>? _postFailed;

    /// <summary>This interlude uses a rewarded video.</summary>
    public bool ShowsVideo => _showVideo;

    /// <summary>Whether a draw picks a video: strictly above the threshold.</summary>
    public static bool PicksVideo(float draw, float threshold = 75f) => draw > threshold;

    /// <summary>The reward for a finished ad: the dialog text and the credits.</summary>
    public static (string Message, int Credits) RewardFor(bool adSelected, bool video) => (adSelected, video) switch
    {
        (true, true) => ("Clicking a video ad earns 10 credits!", 10),
        (true, false) => ("Clicking an ad earns 5 credits!", 5),
        (false, true) => ("Watching a video ad earns 4 credits!", 4),
        _ => ("Watching an ad earns 2 credits!", 2),
    };

    protected override void OnCreated()
    {
        // A level that ended behind a dialog leaves the game at a tenth of its speed; the interlude runs at full speed.
        GameTime.Scale = 1f;

        _showVideo = PicksVideo(Rng.Range(0f, 100f), VideoDrawAbove);

        string appId, unitId;
        switch (Device.Platform)
        {
            case DevicePlatform.Android:
                appId = Settings.AndroidAppId;
                unitId = _showVideo ? Settings.AndroidRewardedVideoUnitId : Settings.AndroidInterstitialUnitId;
                break;
            case DevicePlatform.IOS:
                appId = Settings.IosAppId;
                unitId = _showVideo ? Settings.IosRewardedVideoUnitId : Settings.IosInterstitialUnitId;
                break;
            default:
                StartRoutine(ShowInfoExitNoAds());
                return;
        }

        var service = AdsProvider.Service;
        if (service is null || string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(unitId))
        {
            // Nothing to ask: the interlude ends as if the ad had failed to load.
            Log.Info(service is null ? "No ads service" : "Ad identifiers are not set");
            _isFailure = true;
            StartRoutine(ShowAdsExitReady());
            return;
        }

        try
        {
            service.Initialize(appId);
            service.SetiOSAppPauseOnBackground(true);
            ShowAds(service, unitId);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The service's own fault: no ad this time, and the interlude ends as after a failed load.
            Log.Info("Error loading ad: " + e.Message);
            DestroyInterstitial();
            UnsubscribeVideo();
            _isFailure = true;
        }
        StartRoutine(ShowAdsExitReady());
    }

    protected override void OnDestroyed()
    {
        // The rewarded video is shared with later interludes: a dead interlude must not hear its callbacks.
        _gone = true;
        UnsubscribeVideo();
        DestroyInterstitial();
    }

    // ---------------------------------------------------------------- requesting

    private void ShowAds(IAdsService service, string adUnitId)
    {
        _mainThread = MainThreadQueue.ForCurrent();
        _postLoaded = () => _mainThread.Post(HandleOnAdLoaded);
        _postFailed = message => _mainThread.Post(() => HandleOnAdFailedToLoad(message));
        _postOpened = () => _mainThread.Post(HandleOnAdOpened);
        _postClosed = () => _mainThread.Post(HandleOnAdClosed);
        _postReward = () => _mainThread.Post(HandleOnAdReward);
        _postLeaving = () => _mainThread.Post(HandleOnAdLeavingApplication);

        if (_showVideo)
        {
            var video = _rewardBasedVideoAd = service.RewardedVideo;
            video.Loaded += _postLoaded;
            video.FailedToLoad += _postFailed;
            video.Opening += _postOpened;
            video.Closed += _postClosed;
            video.LeavingApplication += _postLeaving;
            video.Completed += _postClosed;
            video.Rewarded += _postReward;
            _adRequest = new AdRequest();
            video.Load(_adRequest, adUnitId);
        }
        else
        {
            var ad = _interstitialAd = service.CreateInterstitial(adUnitId);
            ad.Loaded += _postLoaded;
            ad.FailedToLoad += _postFailed;
            ad.Opening += _postOpened;
            ad.Closed += _postClosed;
            ad.LeavingApplication += _postLeaving;
            _adRequest = new AdRequest();
            ad.Load(_adRequest);
        }
    }

    private void UnsubscribeVideo()
    {
        if (_rewardBasedVideoAd is not { } video) return;
        _rewardBasedVideoAd = null;
        video.Loaded -= _postLoaded;
        video.FailedToLoad -= _postFailed;
        video.Opening -= _postOpened;
        video.Closed -= _postClosed;
        video.LeavingApplication -= _postLeaving;
        video.Completed -= _postClosed;
        video.Rewarded -= _postReward;
    }

    private void DestroyInterstitial()
    {
        if (_interstitialAd is not { } ad) return;
        _interstitialAd = null;
        ad.Loaded -= _postLoaded;
        ad.FailedToLoad -= _postFailed;
        ad.Opening -= _postOpened;
        ad.Closed -= _postClosed;
        ad.LeavingApplication -= _postLeaving;
        ad.Destroy();
    }

    private bool AdIsLoaded() =>
        _showVideo ? _rewardBasedVideoAd is { IsLoaded: true } : _interstitialAd is { IsLoaded: true };

    /// <summary>Pops the panel in, then shows the ad in the first frame in which it has loaded and the minimum delay has run out.</summary>
    private IEnumerator<Wait> ShowAdsExitReady()
    {
        Log.Info("Showing advertisement");
        PopPanelIn();
        bool ready = false;
        while (true)
        {
            // Once an ending has started, an ad that loads late must not cover the way to the results.
            if (_skipProcessing) yield break;
            if (AdIsLoaded()) ready = true;
            MinimumDelay -= GameTime.Delta;
            yield return Wait.EndOfFrame;
            if (_skipProcessing) yield break;
            if (ready && MinimumDelay <= 0f)
            {
                _canHidePopup = true;
                if (_showVideo) _rewardBasedVideoAd?.Show();
                else _interstitialAd?.Show();
                yield break;
            }
        }
    }

    private void PopPanelIn()
    {
        if (InfoPanel is null) return;
        InfoPanel.SetActive(true);
        InfoPanel.LocalScale = Vector3.Zero;
        InfoPanel.TweenScale(Vector3.One, PanelSeconds);
    }

    // ---------------------------------------------------------------- frame step

    protected override void OnFrame()
    {
        // The give-up countdown only ends an interlude that has not ended yet; a success on its way is left alone.
        if (!_skipProcessing)
        {
            ErrorCatchTimer -= GameTime.Delta;
            if (ErrorCatchTimer <= 0f)
            {
                HidePopup(immediate: true);
                _skipProcessing = true;
                ErrorCatchTimer = 999f;
                StartRoutine(FailedChangeLevel());
            }
        }
        if (_canHidePopup)
        {
            _canHidePopup = false;
            HidePopup(immediate: false);
        }
        if (_skipProcessing) return;
        if (_isFailure)
        {
            _skipProcessing = true;
            HidePopup(immediate: true);
            StartRoutine(FailedChangeLevel());
        }
        else if (_isSuccess)
        {
            _skipProcessing = true;
            StartRoutine(SuccessChangeLevel());
        }
    }

    private void HidePopup(bool immediate)
    {
        if (InfoPanel is not { } panel) return;
        if (immediate)
        {
            panel.KillTweens();
            panel.SetActive(false);
            return;
        }
        panel.TweenScale(new Vector3(0f, 0f, 1f), PanelSeconds).OnComplete(() => panel.SetActive(false));
    }

    // ---------------------------------------------------------------- callbacks (main thread, after the hand-off)

    private void HandleOnAdLoaded()
    {
        if (_gone) return;
        Log.Info("Ad loaded");
        DataLoader.Instance?.LaunchedAd(true);
    }

    private void HandleOnAdFailedToLoad(string message)
    {
        if (_gone) return;
        Log.Info("Error loading ad: " + message);
        DestroyInterstitial();
        _isFailure = true;
    }

    private void HandleOnAdOpened()
    {
        if (_gone) return;
        Log.Info("Ad on screen");
        DataLoader.Instance?.OpenedAd();
    }

    private void HandleOnAdClosed()
    {
        if (_gone) return;
        Log.Info("Ad closed, back to app");
        if (!_showVideo) DestroyInterstitial();
        _isSuccess = true;
    }

    private void HandleOnAdReward()
    {
        if (_gone) return;
        Log.Info("Ad reward, back to app");
        if (!_showVideo) DestroyInterstitial();
        _isSuccess = true;
    }

    private void HandleOnAdLeavingApplication()
    {
        if (_gone) return;
        Log.Info("Ad opened, left application");
        _adSelected = true;
    }

    // ---------------------------------------------------------------- endings

    private IEnumerator<Wait> SuccessChangeLevel()
    {
        yield return Wait.Seconds(0.25f);
        var (message, credits) = RewardFor(_adSelected, _showVideo);
        Events.InvokeOnDialogRequest(message, Events.DialogTypes.Dialog);
        DataLoader.Instance?.AddCredits(credits);
        yield return Wait.Seconds(1.5f);
        StartRoutine(LoadLevel());
    }

    private IEnumerator<Wait> FailedChangeLevel()
    {
        yield return Wait.Seconds(0.25f);
        Events.InvokeOnDialogRequest(FailedMessage, Events.DialogTypes.Dialog);
        DataLoader.Instance?.LaunchedAd(false);
        yield return Wait.Seconds(3f);
        StartRoutine(LoadLevel());
    }

    /// <summary>Other platforms: the panel for <see cref="MinimumDelay"/>, then the results. No credits, no statistics.</summary>
    private IEnumerator<Wait> ShowInfoExitNoAds()
    {
        // Nothing is coming that could end this interlude another way.
        _skipProcessing = true;
        PopPanelIn();
        yield return Wait.Seconds(MinimumDelay);
        _canHidePopup = true;
        StartRoutine(LoadLevel());
    }

    private IEnumerator<Wait> LoadLevel()
    {
        yield return Wait.Seconds(0.25f);
        Log.Info("Ads completed, progressing");
        Events.InvokeLevelLoad(SceneNumbers.Results);
    }

    /// <summary>Loads the results screen at once; for a control in the scene.</summary>
    public void LoadNewLevel() => Events.InvokeLevelLoad(SceneNumbers.Results);
}
