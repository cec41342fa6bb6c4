/*
 * Plays advertisements on devices connected to a lobby server, where their effects reach the
 * account and the chat. The first test registers an account, wins a locked avatar by watching a
 * rewarded advertisement to the end, and then checks that a later one without a reward unlocks
 * nothing. The second returns from a room to the start screens and closes the interstitial that
 * appears there. Server answers arrive in their own time, so the tests wait for a condition where
 * they depend on one and run fixed spans only for loads and countdowns.
 */
using Brisolo.Game.Accounts;
using Brisolo.Game.Chat;
using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Shell;

/// <summary>Advertisements against the real services on a loopback server: the avatar a rewarded one wins, and the chat
/// reconnecting after an interstitial.</summary>
public class AdsRewardTests
{
    private static int Count(Device device, string line) => device.Log.Recent.Count(l => l.Contains(line, StringComparison.Ordinal));

    /// <summary>
    /// Registers the account through the form, as a player would, and returns the editor only when
    /// the profile has arrived from the server.
    /// </summary>
    private static AccountEdit OpenProfileEditor(LobbyTable table, Device device, MobileAdsScript ads)
    {
        var account = LobbyTable.Hub(device).AccountCanvas!;
        account.ShowOverview();
        device.Input.Tap(account.accountOverview!.GO_ButtonRegister!);
        var form = account.accountRegistration!;
        form.IF_Username!.text = "Anna";
        form.IF_Email!.text = "anna@beispiel.de";
        form.IF_Pass!.text = "geheim";
        form.IF_Pass2!.text = "geheim";
        device.Input.Tap(form.BTN_Submit!.gameObject);
        // Login, the overview and the lobby are all awaited, because the steps that follow use the
        // overview's button and a working connection.
        table.Until(() => account.IsLoggedIn() && account.accountOverview.gameObject.activeSelf && device.Network.InLobby, "the account is made");
        ads.overlay!.Close(); // logging in may have brought an interstitial
        var editor = account.accountEdit!;
        device.Input.Tap(account.accountOverview.GO_ButtonProfileEdit!);
        // The mail address typed at registration comes back in the editor's field, which shows
        // that the profile has loaded.
        table.Until(() => editor.UIF_Email!.text == "anna@beispiel.de", "the profile loads into the editor");
        return editor;
    }

    /// <summary>
    /// Presses a locked avatar in the list and returns its name, so the caller can ask later
    /// whether it was unlocked.
    /// </summary>
    private static string TapLockedAvatar(AccountEdit editor, int skip = 0)
    {
        editor.SetSectionAccountAvatarActive(true);
        // A skip above 0 counts places in the list from the first locked avatar, not locked
        // avatars, so the one it lands on must be locked too.
        int index = Array.FindIndex(editor.spritesAvatar, s => !editor.IsUnlocked(s.Name)) + skip;
        editor.Device.Input.Tap(editor.accountAvatarSelect!.gameobjectContent!.Children[index]);
        return editor.spritesAvatar[index].Name;
    }

    [Fact]
    public async Task A_watched_rewarded_advertisement_unlocks_the_pressed_avatar_and_no_later_one_unlocks_anything()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Annagast");
        var ads = MobileAdsScript.Ensure(anna);
        var editor = OpenProfileEditor(table, anna, ads);
        // Gives the rewarded advertisement time to load; otherwise pressing the avatar would show
        // nothing.
        table.Run(HouseAdLoader.LoadSeconds);

        string won = TapLockedAvatar(editor);
        Assert.Equal(HouseAdFormat.Rewarded, ads.overlay!.Shown?.Format);
        table.Run(HouseAdOverlay.RewardSeconds - 0.5);
        Assert.False(editor.IsUnlocked(won), "not before the countdown ends");
        // 0.5 seconds were left, so this ends 0.1 seconds after the countdown.
        table.Run(0.6);
        Assert.True(editor.IsUnlocked(won));
        Assert.True(editor.accountItemWon!.gameObject.activeSelf, "the won panel shows under the advertisement");
        anna.Input.Tap(ads.overlay.BTN_Close!.gameObject);
        editor.HideAccountItemWon();

        // Pressed while the next advertisement still loads, the next avatar is not granted by a later advertisement
        // without a reward.
        string other = TapLockedAvatar(editor, skip: 1);
        // Closing the first advertisement has only just asked for the next, so this press finds
        // none ready.
        Assert.Null(ads.overlay.Shown);
        table.Until(() => Count(anna, "UNLOCKED AVATARS UPDATED") == 1, "the unlock is saved to the account");
        table.Run(HouseAdLoader.LoadSeconds);
        Advertising.ShowRewarded(anna);
        Assert.Equal(HouseAdFormat.Rewarded, ads.overlay.Shown?.Format);
        table.Run(HouseAdOverlay.RewardSeconds + 0.5);
        // The second countdown also ends with a handout in the log, so the line alone does not
        // mean that an avatar was won.
        Assert.Equal(2, Count(anna, "Reward handed out"));
        Assert.False(editor.IsUnlocked(other), "an advertisement without a reward unlocked an avatar");
        Assert.False(editor.accountItemWon.gameObject.activeSelf);
    }

    [Fact]
    public async Task Choosing_a_seat_again_after_a_match_shows_an_interstitial_and_closing_it_reconnects_the_room_chat()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        table.CreateRoom(anna, "Werbestube", 2);
        LobbyTable.TapSeat(anna, 1);
        var chat = anna.Find(ChatOverlay.ObjectName)!.GetComponent<NetChatManager>()!;
        table.Until(() => LobbyTable.SeatView(anna) == "1:Anna 2:" && chat.IsSubscribed, "Anna sits in her room with its chat");
        var ads = MobileAdsScript.Ensure(anna);
        table.Run(1);

        // Back from a match the start screens open on the room's seats, with the own seat given up.
        anna.Scenes.LoadScene(StartScene.Name);
        table.Until(() => ads.overlay!.Shown != null, "the interstitial shows");
        Assert.Equal(HouseAdFormat.Interstitial, ads.overlay!.Shown!.Format);
        // Counted before closing, since the chat has already connected at least once; exactly one
        // more connection is expected afterwards.
        int connected = Count(anna, "NET CHAT - CONNECTED");
        anna.Input.Tap(ads.overlay.BTN_Close!.gameObject);
        table.Until(() => Count(anna, "NET CHAT - CONNECTED") == connected + 1 && chat.IsSubscribed, "the chat connects again");
    }
}
