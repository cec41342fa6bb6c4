using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Protocol;

namespace Brisolo.Game.Lobby;

/// <summary>
/// An invitation link the app was started with, or handed while it runs, opens the invited room's information with the
/// password filled in as soon as the app is in the lobby: the app asks the server for that room at once instead of
/// waiting for the room list to change, which in a quiet lobby it never would. The player joins with one click. A link
/// is used once and never joins by itself; a room the lobby does not list (any more) is said so.
/// </summary>
public sealed class ProcessDeepLinkMngr : NetCallbacks
{
    public const string ObjectName = "ProcessDeepLinkMngr";
    public const string TextNotListed = LobbyRoomInfoCanvas.TitleNotPossible + "\n\n" + LobbyRoomInfoCanvas.MessageNotPossible;
    public string deeplinkURL = "[none]";
    /// <summary>The link still to be looked at, empty when there is none; it waits for the lobby.</summary>
    public string lastUrl = "";
    /// <summary>The invited room whose lobby entry the server was asked for.</summary>
    private (string Room, string? Password)? awaited;

    public static ProcessDeepLinkMngr Of(Device device)
    {
        if (device.Find(ObjectName)?.GetComponent<ProcessDeepLinkMngr>() is { } existing) return existing;
        var obj = device.CreateObject(ObjectName);
        device.DontDestroyOnLoad(obj);
        return obj.AddComponent<ProcessDeepLinkMngr>();
    }

    public void onDeepLinkActivated(string link)
    {
        Device.Log.Info("An invitation link arrived");
        deeplinkURL = link;
        lastUrl = link;
        LookUp();
    }

    /// <summary>Connected (or back from a room): a link that waited for the lobby is looked up now.</summary>
    public override void OnJoinedLobby() => LookUp();

    private void LookUp()
    {
        if (lastUrl.Length == 0 || !Device.Network.InLobby) return;
        string link = lastUrl;
        lastUrl = "";
        Device.Analytics.Record("DeepLink", new Dictionary<string, string> { ["InviteAccepted"] = Invitation.WithoutPassword(link) });
        if (Invitation.Read(link) is not { } invite)
        {
            string shown = Invitation.WithoutPassword(link);
            Device.Log.Warning($"Not an invitation, dropped: {(shown.Length > 120 ? shown[..120] + "…" : shown)}");
            return;
        }
        awaited = invite;
        Device.Network.LookUpRoom(invite.Room, refused => NotListed(invite, refused));
    }

    /// <summary>The server's answer comes as a room list change, and so may the room, on its own, a moment earlier.</summary>
    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        if (awaited is not { } invite || rooms.FirstOrDefault(r => r.Name == invite.Room && !r.RemovedFromList) is not { } room) return;
        awaited = null;
        var hub = Device.FindObjectOfType<RoomsCanvases>();
        if (hub == null)
        {
            Device.Log.Warning("The invited room was found, but no start screens are there to show it");
            return;
        }
        hub.SetDashboardStartActive(false);
        hub.CreateOrJoinRoomCanvas?.Show();
        hub.RoomInfocanvas?.Show(room);
        if (invite.Password != null) hub.RoomInfocanvas?.PrefillPass(invite.Password);
    }

    private void NotListed((string Room, string? Password) invite, OperationResult refused)
    {
        if (awaited != invite) return;
        awaited = null;
        Device.Log.Info($"The invited room is not listed: {refused.Error}");
        Device.FindObjectOfType<RoomsCanvases>()?.MessageCanvas?.Show(TextNotListed);
    }
}
