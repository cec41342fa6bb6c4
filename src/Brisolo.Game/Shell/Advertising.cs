using Brisolo.Platform.Engine;

namespace Brisolo.Game.Shell;

/// <summary>What the advertising object offers the screens: an advertisement between two steps, and one watched for
/// a reward (an avatar of that name).</summary>
public interface IInterstitialAds
{
    void ShowInterstitialAd();
    void ShowRewardedAd(int rewardFunc, string rewardItem);
}

/// <summary>The screens' way to the advertising object "MobileAds"; without it nothing is shown.</summary>
public static class Advertising
{
    public const string ObjectName = "MobileAds";

    public static void ShowInterstitial(Device device) => Ads(device)?.ShowInterstitialAd();

    /// <summary>The reward that unlocks an avatar; without the advertising object nothing happens.</summary>
    public const int RewardAvatar = 1;

    public static void ShowRewarded(Device device, string avatar) => Ads(device)?.ShowRewardedAd(RewardAvatar, avatar);

    private static IInterstitialAds? Ads(Device device) => device.Find(ObjectName)?.Components.OfType<IInterstitialAds>().FirstOrDefault();
}
