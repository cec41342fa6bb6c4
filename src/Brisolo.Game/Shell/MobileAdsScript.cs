using Brisolo.Game.Accounts;
using Brisolo.Game.Chat;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>
/// The advertising controller on the persistent object "MobileAds", one per device. It keeps a banner beside every
/// scene but the consent screen, keeps one interstitial and one rewarded advertisement loaded, shows them when other
/// screens ask, and hands a rewarded advertisement's reward to the screen that asked for it. The advertisements are
/// the house's own (<see cref="HouseAdLoader"/>): no outside network sees the player.
/// </summary>
public sealed class MobileAdsScript : Component
{
    public const string ObjectName = "MobileAds";
    /// <summary>The setting that switches the advertisements on: "on", or "demo" to mark each one as a test.</summary>
    public const string SwitchSetting = "HouseAds";
    /// <summary>The consent screen: before consent, nothing is shown there.</summary>
    public const string PrivacyScene = PrivacyCanvas.SceneName;
    /// <summary>The reward that unlocks the avatar named by <see cref="rewardItem"/>.</summary>
    public const int RewardAvatar = 1;

    public HouseAd? bannerView;
    public HouseAd? rewardedAd;
    public bool isDemo;
    public HouseAd? interstitial;
    public int rewardFunc;
    public string rewardItem = "";
    public HouseAdBanner? banner;
    public HouseAdOverlay? overlay;

    private HouseAdLoader? loader;
    private HouseAdLoader Loader => loader ??= new HouseAdLoader(this, HouseAdCreative.All);

    public static MobileAdsScript? Of(Device device) => device.Find(ObjectName)?.GetComponent<MobileAdsScript>();

    /// <summary>Puts the advertisements on the device once, when its settings switch them on and the player did not
    /// switch them off (<see cref="SettingsCanvas"/>).</summary>
    public static void Install(Device device)
    {
        if (SettingsCanvas.AdsWanted(device)) Ensure(device);
    }

    /// <summary>Takes the advertisements off the device: the banner's strip goes, and nothing shows until they are put on again.</summary>
    public static void Remove(Device device)
    {
        if (Of(device) is not { } ads) return;
        ads.DestroyBanner();
        device.Destroy(ads.banner?.gameObject.Root);
        device.Destroy(ads.overlay?.gameObject.Root);
        device.Destroy(ads.gameObject);
    }

    /// <summary>The device's controller, built the first time; a scene that asks again gets the same one.</summary>
    public static MobileAdsScript Ensure(Device device) =>
        Of(device) ?? HouseAdViews.Build(device, isDemo: device.Shell.Setting(SwitchSetting) == "demo");

    protected override void OnEnable() => Device.Scenes.SceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => Device.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        Device.Log.Info("House advertisements started");
        RequestInterstitial();
        RequestRewarded();
        // Built after its first scene was loaded: that scene gets its banner now.
        if (bannerView == null) OnSceneLoaded(Device.Scenes.ActiveScene);
    }

    /// <summary>A banner for each scene: below the start screens, above everything else, and none before consent.</summary>
    private void OnSceneLoaded(string scene)
    {
        DestroyBanner();
        if (scene == PrivacyScene) return;
        RequestBanner(scene == StartScene.Name ? BannerEdge.Bottom : BannerEdge.Top);
    }

    private void RequestBanner(BannerEdge edge)
    {
        Device.Frame.SetBannerEdge(edge);
        banner?.Reserve();
        var ad = bannerView = Loader.Load(HouseAdFormat.Banner);
        ad.OnAdLoaded += () =>
        {
            Device.Log.Info($"Banner loaded: {ad.Creative!.Picture}");
            banner?.Present(ad);
        };
        ad.OnAdFailedToLoad += reason => Device.Log.Warning($"Banner not loaded: {reason}");
    }

    /// <summary>Takes the banner and its strip away; the scene gets the whole window again.</summary>
    public void DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
        banner?.Hide();
        Device.Frame.SetBannerEdge(BannerEdge.None);
    }

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = interstitial = Loader.Load(HouseAdFormat.Interstitial);
        ad.OnAdLoaded += () => Device.Log.Info($"Interstitial loaded: {ad.Creative!.Picture}");
        ad.OnAdFailedToLoad += reason => Device.Log.Warning($"Interstitial not loaded: {reason}");
        ad.OnAdOpening += () => Device.Log.Info("Interstitial shown");
        ad.OnAdClosed += () =>
        {
            Device.Log.Info("Interstitial closed");
            RequestInterstitial();
            Device.Find(ChatOverlay.ObjectName)?.GetComponent<NetChatManager>()?.DisconnectFromNetChat(true);
        };
    }

    private void RequestRewarded()
    {
        rewardedAd?.Destroy();
        var ad = rewardedAd = Loader.Load(HouseAdFormat.Rewarded);
        ad.OnAdLoaded += () => Device.Log.Info($"Rewarded advertisement loaded: {ad.Creative!.Picture}");
        ad.OnAdFailedToLoad += reason => Device.Log.Warning($"Rewarded advertisement not loaded: {reason}");
        ad.OnAdOpening += () => Device.Log.Info("Rewarded advertisement shown");
        ad.OnUserEarnedReward += HandOutReward;
        ad.OnAdClosed += () =>
        {
            Device.Log.Info("Rewarded advertisement closed");
            if (!ad.IsLoaded) RequestRewarded();
        };
    }

    /// <summary>Shows the loaded interstitial; without one a new one is requested and nothing shows now.</summary>
    public void ShowInterstitial()
    {
        if (IsShowingOne()) return;
        if (interstitial is { IsLoaded: true } ad) overlay?.Present(ad);
        else
        {
            Device.Log.Info("No interstitial loaded yet: a new one is requested, none shown now");
            RequestInterstitial();
        }
    }

    /// <summary>A rewarded advertisement that hands out nothing: whatever an earlier one was for is forgotten.</summary>
    public void ShowRewardedAd() => ShowRewardedAd(0, "");

    /// <summary>Shows the loaded rewarded advertisement, which hands out this reward once watched to the end; without
    /// one a new one is requested, nothing shows now and nothing is handed out.</summary>
    public void ShowRewardedAd(int rewardFunc, string rewardItem)
    {
        if (IsShowingOne()) return;
        this.rewardFunc = rewardFunc;
        this.rewardItem = rewardItem;
        if (rewardedAd is { IsLoaded: true } ad) overlay?.Present(ad);
        else
        {
            Device.Log.Info("No rewarded advertisement loaded yet: a new one is requested, none shown now");
            RequestRewarded();
        }
    }

    private bool IsShowingOne()
    {
        if (overlay?.Shown == null) return false;
        Device.Log.Info("An advertisement is on screen already; no second one goes over it");
        return true;
    }

    /// <summary>Hands out the stored reward once and forgets it, so no later advertisement hands it out again.</summary>
    private void HandOutReward()
    {
        int function = rewardFunc;
        string item = rewardItem;
        rewardFunc = 0;
        rewardItem = "";
        Device.Log.Info($"Reward handed out: function {function}");
        if (function != RewardAvatar) return;
        if (Device.Find(AccountEdit.ObjectName)?.GetComponent<AccountEdit>() is { } editor) editor.ShowAccountItemWon(item);
        else Device.Log.Warning("The profile editor is closed; the won avatar goes nowhere");
    }
}
