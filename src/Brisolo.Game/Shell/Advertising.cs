using Brisolo.Platform.Engine;

namespace Brisolo.Game.Shell;

/// <summary>The screens' way to the advertising object "MobileAds"; without it nothing is shown.</summary>
public static class Advertising
{
    public static void ShowInterstitial(Device device) => MobileAdsScript.Of(device)?.ShowInterstitial();

    /// <summary>A rewarded advertisement that unlocks the avatar of that name once watched.</summary>
    public static void ShowRewarded(Device device, string avatar) => MobileAdsScript.Of(device)?.ShowRewardedAd(MobileAdsScript.RewardAvatar, avatar);

    /// <summary>A rewarded advertisement that hands out nothing.</summary>
    public static void ShowRewarded(Device device) => MobileAdsScript.Of(device)?.ShowRewardedAd();
}
