using Brisolo.Platform.Engine;

namespace Brisolo.Game.Shell;

/// <summary>What the advertising object offers the screens that show an advertisement between two steps.</summary>
public interface IInterstitialAds
{
    void ShowInterstitialAd();
}

/// <summary>The screens' way to the advertising object "MobileAds"; without it nothing is shown.</summary>
public static class Advertising
{
    public const string ObjectName = "MobileAds";

    public static void ShowInterstitial(Device device) =>
        device.Find(ObjectName)?.Components.OfType<IInterstitialAds>().FirstOrDefault()?.ShowInterstitialAd();
}
