using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Lobby;

/// <summary>Invitations: their texts and links, the share dialog, and a link that leads into the invited room.</summary>
public class InvitationTests
{
    [Fact]
    public void The_room_invitation_carries_a_link_that_reads_back_to_room_and_password()
    {
        string link = Invitation.Link("https://brisolo.app/einladung", "Stube Nord", "geheim1");
        Assert.Equal("https://brisolo.app/einladung?room=Stube%20Nord&pass=geheim1", link);
        Assert.Equal(("Stube Nord", "geheim1"), Invitation.Read(link));
        // A room without a password keeps an empty pass parameter, which reads back as null and
        // not as an empty text.
        Assert.EndsWith("&pass=", Invitation.Link("https://brisolo.app/einladung", "Offen", null));
        Assert.Equal(("Offen", (string?)null), Invitation.Read("brisolo://einladung?room=Offen&pass="));
        // The parameter stays and only its value is removed, so the link keeps its form.
        Assert.Equal("https://x/e?room=Stube&pass=", Invitation.WithoutPassword("https://x/e?room=Stube&pass=geheim1"));

        Assert.Equal("Hey,\nich habe gerade ein Spiel erstellt und möchte dich beim Watten herausfordern! ⚔️\n\nMein Spielername: Anna"
            + "\nSpiel: Offen\n\nEinladung annehmen: L", Invitation.RoomText("Anna", "Offen", null, "L"));
        // Without a player name the whole line that carries the crown is left out.
        Assert.DoesNotContain("👑", Invitation.GeneralText("", "D", "W"));
        Assert.Contains("👑⚔️\nMein Spielername ist \"Anna\".", Invitation.GeneralText("Anna", "D", "W"));
    }

    /// <summary>
    /// The cases are a text that is no link, a link without a room, and one whose room name is
    /// empty; a password alone does not make an invitation.
    /// </summary>
    [Theory]
    [InlineData("kein link")]
    [InlineData("https://brisolo.app/einladung?pass=geheim1")]
    [InlineData("https://brisolo.app/einladung?room=")]
    public void What_is_no_invitation_is_read_as_none(string link) => Assert.Null(Invitation.Read(link));

    [Fact]
    public async Task A_link_opens_the_invited_room_with_its_password_once_the_lobby_lists_it()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        table.CreateRoom(anna, "Stube Nord", 2, password: "geheim1");
        var bert = table.Open("Bert");
        var links = ProcessDeepLinkMngr.Of(bert);

        // The link comes in before Bert has opened any room list; the information appears once his
        // lobby hears of the room.
        links.onDeepLinkActivated("https://brisolo.app/einladung?room=Stube%20Nord&pass=geheim1");
        table.CreateRoom(table.Open("Cleo"), "Andere Stube", 2); // the lobby hears of a change
        var info = LobbyTable.Hub(bert).RoomInfocanvas!;
        table.Until(() => info.IsShown, "the invited room's information opens");
        Assert.Equal("geheim1", info.Txt_InputPass!.text);
        Assert.Equal("", links.lastUrl);
        // The analytics event records the link with its password removed.
        Assert.Equal("https://brisolo.app/einladung?room=Stube%20Nord&pass=",
            bert.Analytics.Events.Last(e => e.Name == "DeepLink").Values["InviteAccepted"]);
        // The password is already filled in from the link, so no typing comes before this tap.
        bert.Input.Tap(info.GO_ButtonJoinRoom!);
        table.Until(() => bert.Network.InRoom, "one click joins");
    }

    [Fact]
    public async Task A_link_handed_to_a_running_copy_in_a_quiet_lobby_opens_the_room_at_once_and_a_gone_room_says_so()
    {
        await using var table = await LobbyTable.StartAsync();
        var anna = table.Open("Anna");
        table.CreateRoom(anna, "Stube Süd", 4, password: "geheim2");
        var bert = table.Open("Bert");
        var hub = LobbyTable.Hub(bert);
        table.Run(2); // the lobby has listed everything; nothing changes from here on
        Assert.True(bert.Network.InLobby);

        ProcessDeepLinkMngr.Of(bert).onDeepLinkActivated("brisolo://einladung?room=Stube%20S%C3%BCd&pass=geheim2");
        table.Until(() => hub.RoomInfocanvas!.IsShown, "the invited room's information opens without any other change", wallSeconds: 10);
        Assert.Equal("geheim2", hub.RoomInfocanvas!.Txt_InputPass!.text);
        Assert.False(hub.GO_DashboardStart!.activeSelf);

        hub.RoomInfocanvas.Hide();
        ProcessDeepLinkMngr.Of(bert).onDeepLinkActivated("brisolo://einladung?room=Weg&pass=");
        table.Until(() => hub.MessageCanvas!.IsShown, "a room that is not there is said so", wallSeconds: 10);
        Assert.Equal(ProcessDeepLinkMngr.TextNotListed, hub.MessageCanvas!.Txt_Message!.text);
        Assert.False(hub.RoomInfocanvas.IsShown);
    }

    [Fact]
    public void The_share_dialog_copies_the_text_or_writes_a_mail_and_a_closed_dialog_is_a_cancel()
    {
        using var device = new Device(new DeviceOptions { Name = "teilen" });
        BrisoloGame.Install(device);
        var results = new List<ShareResult>();
        var dialog = ShareDialog.Of(device);

        // Copying, mailing and closing one dialog report a single Shared; the second dialog is
        // closed unused and reports Cancelled. That makes two results in all.
        dialog.Open("Einladung: Brisolo App", "Hallo & komm", "", results.Add);
        dialog.OnClick_Copy();
        dialog.OnClick_Mail();
        dialog.OnClick_Close();
        dialog.Open("Betreff", "Text", "", results.Add);
        dialog.OnClick_Close();

        Assert.Equal("Hallo & komm", device.Input.Clipboard.GetText());
        // Subject and body are percent-encoded; a bare "&" in the body would otherwise end it and
        // begin a new mail parameter.
        Assert.Equal("mailto:?subject=Einladung%3A%20Brisolo%20App&body=Hallo%20%26%20komm", device.Shell.Opened.Single());
        Assert.Equal([ShareResult.Shared, ShareResult.Cancelled], results);
        Assert.False(device.Shell.OpenUrl("file:///etc/passwd"), "only web pages and mails are opened");
    }
}
