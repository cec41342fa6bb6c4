/*
 * Plays through the life of a full-screen advertisement in virtual time: asked for, loaded, shown,
 * closed and replaced by the next. Closing starts the next load, so a test that wants another one
 * must first let the load time pass. The tests also check what the overlay holds back while it is
 * up, when a reward is granted, and from which scenes its button leads away. Log lines are counted
 * where the screen alone would not tell whether something happened once or twice.
 */
using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Shell;

/// <summary>The interstitial and the rewarded advertisement in front of the start screens.</summary>
public class AdsOverlayTests
{
    /// <summary>
    /// Counts the recent log lines that contain the text, with upper and lower case told apart.
    /// </summary>
    private static int Count(Device device, string line) => device.Log.Recent.Count(l => l.Contains(line, StringComparison.Ordinal));

    private static string Label(Button? button) => button!.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void An_interstitial_asked_for_too_early_shows_nothing_and_loads_afresh_then_covers_everything_until_closed()
    {
        using var ads = new AdsDevice(awaitLoads: false);
        var device = ads.Device;
        var early = ads.Ads.interstitial;
        Assert.False(early!.IsLoaded);

        // The request is not loaded yet, so this call shows nothing and puts a new request in its
        // place.
        Advertising.ShowInterstitial(device);
        Assert.Null(ads.Overlay.Shown);
        Assert.NotSame(early, ads.Ads.interstitial);
        Assert.True(early.IsDestroyed, "the request in flight is replaced");
        ads.AwaitLoads();
        var ad = ads.Ads.interstitial!;
        Assert.True(ad.IsLoaded);

        Advertising.ShowInterstitial(device);
        Assert.Same(ad, ads.Overlay.Shown);
        Assert.Equal(ad.Creative!.Title, ads.Overlay.TXT_Title!.text);
        Assert.Same(ad.Picture, ads.Overlay.IMG_Picture!.sprite);
        // Escape closes it and reaches nothing beneath: on the start dashboard it would ask to quit.
        var hub = device.FindObjectOfType<RoomsCanvases>()!;
        hub.AccountCanvas!.Hide();
        device.Input.Key(UiKey.Tab);
        device.Input.Key(UiKey.Escape);
        Assert.Null(ads.Overlay.Shown);
        Assert.False(hub.GO_QuitConfirm!.activeSelf);

        // Closing asks for the next one, which brings the next creative; no tap reaches the dashboard under it.
        Assert.NotSame(ad, ads.Ads.interstitial);
        ads.AwaitLoads();
        var next = ads.Ads.interstitial!;
        Assert.NotEqual(ad.Creative, next.Creative);
        Advertising.ShowInterstitial(device);
        Assert.Same(next, ads.Overlay.Shown);
        // The tap is aimed at the quit button but must be caught by the overlay lying over it.
        device.Input.Tap(device.Find("ButtonQuit")!);
        Assert.False(hub.GO_QuitConfirm.activeSelf);
        device.Input.Tap(ads.Overlay.BTN_Close!.gameObject);
        Assert.Null(ads.Overlay.Shown);
        // One closing came from Escape and one from the close button.
        Assert.Equal(2, Count(device, "Interstitial closed"));
        // The same key that did nothing under the overlay now opens the quit question, which shows
        // that the earlier checks could have failed.
        device.Input.Key(UiKey.Escape);
        Assert.True(hub.GO_QuitConfirm.activeSelf, "the screens take keys again");
    }

    [Fact]
    public void A_rewarded_advertisement_counts_down_grants_once_at_zero_and_grants_nothing_when_cancelled()
    {
        using var ads = new AdsDevice();
        var device = ads.Device;
        var overlay = ads.Overlay;
        const string granted = "Reward handed out";

        ads.Ads.ShowRewardedAd(7, "");
        Assert.Equal(HouseAdOverlay.Countdown(5), overlay.TXT_Countdown!.text);
        Assert.Equal(HouseAdOverlay.TextCancel, Label(overlay.BTN_Close));
        Assert.False(overlay.BTN_Action!.gameObject.activeSelf, "nothing leads away during the countdown");
        // Enter must not end the countdown early; the overlay is still expected to be up 4.5
        // seconds later.
        device.Input.Key(UiKey.Enter);
        ads.Run(4.5);
        // Half a second is left and the display says 1, so the remaining time is rounded up.
        Assert.Equal(HouseAdOverlay.Countdown(1), overlay.TXT_Countdown.text);
        Assert.NotNull(overlay.Shown);
        Assert.Equal(0, Count(device, granted));

        // 4.5 + 0.6 = 5.1 seconds, just past the end of the countdown.
        ads.Run(0.6);
        Assert.Equal(1, Count(device, granted));
        Assert.Equal(HouseAdOverlay.TextRewardClose, Label(overlay.BTN_Close));
        Assert.Equal(HouseAdOverlay.TextRewarded, overlay.TXT_Countdown.text);
        // The pending reward is cleared once it is handed out, so nothing is left for a later
        // countdown to grant.
        Assert.Equal((0, ""), (ads.Ads.rewardFunc, ads.Ads.rewardItem));
        // Longer than a whole countdown, so a second grant would show up in the log.
        ads.Run(6);
        Assert.Equal(1, Count(device, granted));
        device.Input.Tap(overlay.BTN_Close!.gameObject);
        Assert.Null(overlay.Shown);

        // The next one is asked for on closing; cancelled after two seconds, it grants nothing.
        ads.AwaitLoads();
        ads.Ads.ShowRewardedAd(7, "");
        Assert.NotNull(overlay.Shown);
        ads.Run(2);
        device.Input.Tap(overlay.BTN_Close.gameObject);
        // With the two seconds before the cancel this makes seven, more than the countdown needs,
        // so a timer still running would have granted by now.
        ads.Run(5);
        Assert.Null(overlay.Shown);
        Assert.Equal(1, Count(device, granted));
    }

    [Theory]
    [InlineData(HouseAdAction.ScoreSheet)]
    [InlineData(HouseAdAction.InviteFriends)]
    [InlineData(HouseAdAction.Rules)]
    public void The_button_of_an_interstitial_leads_where_it_advertises_from_the_start_screens_and_is_hidden_elsewhere(HouseAdAction action)
    {
        using var ads = new AdsDevice();
        var device = ads.Device;

        ads.LoadScene(GalleryScene.Name);
        ads.AwaitLoads();
        // Goes through the interstitials, closing and reloading, until the one with this action is
        // up.
        ads.ShowInterstitialOf(action);
        Assert.False(ads.Overlay.BTN_Action!.gameObject.activeSelf, "away from the start screens nothing leads away");
        // With the action button hidden, Enter only closes the advertisement.
        device.Input.Key(UiKey.Enter);
        Assert.Null(ads.Overlay.Shown);
        Assert.False(ads.Happened(action));

        ads.LoadScene(StartScene.Name);
        ads.AwaitLoads();
        ads.ShowInterstitialOf(action);
        var button = ads.Overlay.BTN_Action!;
        Assert.True(button.gameObject.activeSelf);
        Assert.Equal(ads.Overlay.Shown!.Creative!.ActionLabel, Label(button));
        device.Input.Tap(button.gameObject);
        // The button may load another scene, which takes a frame to become the active one.
        device.Tick(AdsDevice.Frame);
        Assert.Null(ads.Overlay.Shown);
        Assert.True(ads.Happened(action), $"{action} did not happen");
    }
}
