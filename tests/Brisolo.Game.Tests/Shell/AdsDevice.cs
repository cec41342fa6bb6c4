using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Shell;

/// <summary>
/// A copy of the app with its advertisements switched on, on the start screens without a room server, in virtual
/// time. It also knows a bare consent screen, which this app version does not build yet.
/// </summary>
internal sealed class AdsDevice : IDisposable
{
    public const double Frame = 0.1;

    /// <summary>Without <paramref name="awaitLoads"/> it stands one frame after the start, before anything has loaded.</summary>
    public AdsDevice(int seed = 1, bool awaitLoads = true)
    {
        Device = new Device(new DeviceOptions
        {
            Name = "ads", Seed = seed, Settings = new Dictionary<string, string> { [MobileAdsScript.SwitchSetting] = "on" },
        });
        BrisoloGame.Install(Device);
        Device.Scenes.LoadScene(StartScene.Name);
        Device.Tick(Frame); // the scene is built at the end of this frame and starts in the next
        Device.Tick(Frame);
        if (awaitLoads) AwaitLoads();
    }

    public Device Device { get; }
    public MobileAdsScript Ads => MobileAdsScript.Of(Device)!;
    public HouseAdOverlay Overlay => Ads.overlay!;

    public void Run(double seconds) => Run(Device, seconds);

    public static void Run(Device device, double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += Frame) device.Tick(Frame);
    }

    /// <summary>Long enough for every advertisement asked for so far to load.</summary>
    public void AwaitLoads() => Run(HouseAdLoader.LoadSeconds + Frame);

    public void LoadScene(string name)
    {
        Device.Scenes.LoadScene(name);
        Device.Tick(Frame);
    }

    /// <summary>Shows the next interstitial, closing and reloading until it is the one with that creative.</summary>
    public void ShowInterstitialOf(HouseAdAction action)
    {
        for (int i = 0; i <= HouseAdCreative.All.Count; i++)
        {
            Ads.ShowInterstitial();
            if (Overlay.Shown?.Creative?.Action == action) return;
            Overlay.Close();
            AwaitLoads();
        }
        throw new InvalidOperationException($"no interstitial of {action} came");
    }

    /// <summary>The advertisement's button has led where it advertises.</summary>
    public bool Happened(HouseAdAction action) => action switch
    {
        HouseAdAction.ScoreSheet => Device.Scenes.ActiveScene == ScoreSheetScene.Name,
        HouseAdAction.InviteFriends => Device.Find(Brisolo.Game.Lobby.ShareDialog.ObjectName) != null,
        _ => Device.FindObjectOfType<Brisolo.Game.Lobby.RoomsCanvases>()?._rulesCanvas?.IsShown == true,
    };

    public void Dispose() => Device.Dispose();
}
