namespace SunsideDock.Game.Ads;

/// <summary>
/// The ads service's identifiers: one application identifier per phone platform and an ad unit identifier per ad
/// kind and platform. They are settings of the ad interlude scene and ship empty; a build that shows ads fills them
/// in its own scene settings, never in the source.
/// </summary>
public sealed class AdSettings
{
    public string AndroidAppId = "";
    public string IosAppId = "";
    public string AndroidInterstitialUnitId = "";
    public string AndroidRewardedVideoUnitId = "";
    public string IosInterstitialUnitId = "";
    public string IosRewardedVideoUnitId = "";
}
