using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Ads;

/// <summary>A scriptable ads service: records what the game asked for; the test decides what each ad reports and when.</summary>
internal sealed class FakeAdsService : IAdsService
{
    public readonly List<string> Calls = new();
    public readonly List<FakeInterstitialAd> Interstitials = new();

    public FakeRewardedVideoAd RewardedVideo { get; } = new();

    IRewardedVideoAd IAdsService.RewardedVideo
    {
        get
        {
            Calls.Add("rewarded video");
            return RewardedVideo;
        }
    }

    /// <summary>Makes <see cref="CreateInterstitial"/> fail as a broken service would.</summary>
    public bool Broken;

    public FakeInterstitialAd? Interstitial => Interstitials.Count > 0 ? Interstitials[^1] : null;

    public void Initialize(string applicationId) => Calls.Add("initialize " + applicationId);

    public void SetiOSAppPauseOnBackground(bool pause) => Calls.Add("ios pause " + pause);

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add("interstitial " + adUnitId);
        if (Broken) throw new InvalidOperationException("ads service not ready");
        var ad = new FakeInterstitialAd(adUnitId);
        Interstitials.Add(ad);
        return ad;
    }
}
