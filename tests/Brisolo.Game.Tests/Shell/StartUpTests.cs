using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Shell;

/// <summary>From the consent to the account screen: the consent gate, and the version check against a backend that
/// answers a newer, the same or no version, or not at all.</summary>
public sealed class StartUpTests
{
    private static RoomsCanvases Hub(Device device) => LobbyTable.Hub(device);
    private static LoadingCanvas Loading(Device device) => Hub(device).LoadingCanvas!;
    /// <summary>
    /// Null-tolerant at each step, since it is polled while the start scene may still be loading;
    /// until the panel exists the answer is false.
    /// </summary>
    private static bool AsksForName(Device device) => Hub(device)?.AccountCanvas?.GO_PanelGuest?.activeSelf == true;

    /// <summary>
    /// Acceptance counts only for the level in force. With no level configured the key ending in 1
    /// is enough, but at level 2 that same key leads back to the consent.
    /// </summary>
    [Theory]
    [InlineData(null, null, PrivacyScene.Name)]
    [InlineData("PRIVACY_ACCEPTED_1", null, StartScene.Name)]
    [InlineData("PRIVACY_ACCEPTED_1", "2", PrivacyScene.Name)]
    [InlineData("PRIVACY_ACCEPTED_2", "2", StartScene.Name)]
    public async Task The_consent_shows_until_the_current_terms_are_accepted(string? acceptedKey, string? level, string expectedScene)
    {
        await using var table = await LobbyTable.StartAsync();
        var settings = level == null ? null : new Dictionary<string, string> { [PrivacyCanvas.LevelKey] = level };
        var device = table.OpenAt(PrivacyScene.Name, settings);
        if (acceptedKey != null) device.Preferences.SetInt(acceptedKey, 1);
        // Loads the scene again, because the acceptance was stored only after the device had first
        // opened it.
        device.Scenes.LoadScene(PrivacyScene.Name);
        table.Run(0.5);
        Assert.Equal(expectedScene, device.Scenes.ActiveScene);
    }

    [Fact]
    public async Task Accepting_stores_the_current_level_and_declining_quits_without_a_usage_event()
    {
        await using var table = await LobbyTable.StartAsync();
        var accepting = table.OpenAt(PrivacyScene.Name, new Dictionary<string, string> { [PrivacyCanvas.LevelKey] = "3" });
        accepting.Input.Tap(accepting.Find("ButtonAccept")!);
        table.Until(() => AsksForName(accepting), "the start screen follows the consent");
        Assert.Equal(1, accepting.Preferences.GetInt("PRIVACY_ACCEPTED_3"));
        // Only the configured level is stored, so accepting level 3 must not mark level 1 as
        // accepted.
        Assert.False(accepting.Preferences.HasKey("PRIVACY_ACCEPTED_1"));

        var declining = table.OpenAt(PrivacyScene.Name);
        declining.Input.Tap(declining.Find("ButtonAbort")!);
        Assert.True(declining.QuitRequested);
        // Without consent nothing may be recorded, not even the refusal.
        Assert.Empty(declining.Analytics.Events);
    }

    [Fact]
    public async Task Withdrawing_quits_a_guest_and_leads_a_logged_in_player_to_deleting_the_account()
    {
        await using var table = await LobbyTable.StartAsync();
        foreach (bool loggedIn in new[] { false, true })
        {
            var device = table.OpenAt(StartScene.Name);
            // Stores an acceptance first, so that the withdrawal has something to remove.
            device.Preferences.SetInt(PrivacyCanvas.AcceptedKey(1), 1);
            table.Until(() => AsksForName(device), "the account screen is up");
            // A stored user name is all that makes this device count as logged in.
            if (loggedIn) device.Preferences.SetString(Brisolo.Game.Accounts.AccountCanvas.UsernameKey, "Kontomensch");
            var hub = Hub(device);
            hub.AccountCanvas!.Hide();
            hub._privacyCanvas!.Show();
            device.Input.Tap(device.Find("ButtonWithdraw")!);
            Assert.False(device.Preferences.HasKey(PrivacyCanvas.AcceptedKey(1)));
            // A guest's app quits with the privacy screen still up. A logged-in player stays in
            // the app, and the privacy screen gives way to the panel for deleting the account.
            Assert.Equal(!loggedIn, device.QuitRequested);
            Assert.Equal(loggedIn, hub.AccountCanvas!.accountDelete!.gameObject.activeSelf);
            Assert.Equal(!loggedIn, hub._privacyCanvas.IsShown);
        }
    }

    /// <summary>
    /// Only a higher number than the build's own brings the offer; an equal or lower one, such as
    /// 3, goes straight on to the account screen.
    /// </summary>
    [Theory]
    [InlineData(45, "new version")]
    [InlineData(LoadingCanvas.BuildVersion, "account")]
    [InlineData(3, "account")]
    public async Task The_real_backend_version_decides_between_the_update_offer_and_the_account_screen(int latest, string expected)
    {
        await using var table = await LobbyTable.StartAsync(a => a.LatestVersion = latest);
        var device = table.OpenAt(StartScene.Name);
        var loading = Loading(device);
        table.Until(() => loading.requestedGameVersion == latest, "the version is known");
        table.Run(0.3);
        Assert.Equal(expected == "new version", loading.go_PanelNewVersion!.activeSelf);
        Assert.Equal(expected == "account", AsksForName(device));
        // The rest concerns the update panel's continue button, which the other rows never show.
        if (expected != "new version") return;

        device.Input.Tap(loading.BTN_Continue!.gameObject);
        table.Until(() => AsksForName(device), "continuing without the update leads on to the account screen");
        Assert.False(loading.IsShown);
    }

    [Theory]
    [InlineData(" 45\r\n", "new version")]
    [InlineData("\n44 ", "account")]
    [InlineData("45 Neu", "no internet")]
    [InlineData("", "no internet")]
    [InlineData(null, "no internet")] // the backend has no such page
    public async Task An_answer_that_is_no_version_shows_the_no_internet_panel_not_a_turning_icon(string? answer, string expected)
    {
        await using var table = await LobbyTable.StartAsync();
        await using var backend = await FakeBackend.StartAsync(FakeBackend.FreePort(), answer);
        var device = table.OpenAt(StartScene.Name, new Dictionary<string, string> { [Brisolo.Game.Accounts.AccountService.BaseUrlKey] = backend.BaseUrl });
        var loading = Loading(device);
        table.Until(() => !loading.go_PanelLoading!.activeSelf, "the version check ends");
        table.Run(0.3);
        Assert.Equal(expected == "new version", loading.go_PanelNewVersion!.activeSelf);
        Assert.Equal(expected == "no internet", loading.go_PanelNoInternet!.activeSelf);
        Assert.Equal(expected == "account", AsksForName(device));
    }

    [Fact]
    public async Task With_the_backend_stopped_retry_works_once_it_is_back()
    {
        await using var table = await LobbyTable.StartAsync();
        int port = FakeBackend.FreePort();
        var device = table.OpenAt(StartScene.Name, new Dictionary<string, string> { [Brisolo.Game.Accounts.AccountService.BaseUrlKey] = $"http://127.0.0.1:{port}/account/" });
        var loading = Loading(device);
        table.Until(() => loading.go_PanelNoInternet!.activeSelf, "no backend: the no-internet panel");

        await using var backend = await FakeBackend.StartAsync(port, "44");
        device.Input.Tap(loading.BTN_Retry!.gameObject);
        Assert.True(loading.go_PanelLoading!.activeSelf);
        table.Until(() => AsksForName(device), "the retry reaches the backend and goes on");
        Assert.False(loading.IsShown);
    }
}
