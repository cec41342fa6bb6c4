using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Lobby;

/// <summary>
/// An invitation link the app was started with (or handed while it runs) waits until the lobby lists its rooms, then
/// opens that room's information with the password filled in; the player joins with one click. A link is used once and
/// never joins by itself.
/// </summary>
public sealed class ProcessDeepLinkMngr : NetCallbacks
{
    public const string ObjectName = "ProcessDeepLinkMngr";
    public string deeplinkURL = "[none]";
    public string lastUrl = "";

    public static ProcessDeepLinkMngr Of(Device device)
    {
        if (device.Find(ObjectName)?.GetComponent<ProcessDeepLinkMngr>() is { } existing) return existing;
        var obj = device.CreateObject(ObjectName);
        device.DontDestroyOnLoad(obj);
        return obj.AddComponent<ProcessDeepLinkMngr>();
    }

    public void onDeepLinkActivated(string link)
    {
        Device.Log.Info("An invitation link arrived; it is looked at with the next room list");
        deeplinkURL = link;
        lastUrl = link;
    }

    /// <summary>Runs after the lobby's own list took the same update, so the room is there to be found.</summary>
    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Device.MainThread.Post(Process);

    private void Process()
    {
        if (lastUrl.Length == 0) return;
        string link = lastUrl;
        lastUrl = "";
        Device.Analytics.Record("DeepLink", new Dictionary<string, string> { ["InviteAccepted"] = Invitation.WithoutPassword(link) });
        if (Invitation.Read(link) is not { } invite)
        {
            string shown = Invitation.WithoutPassword(link);
            Device.Log.Warning($"Not an invitation, dropped: {(shown.Length > 120 ? shown[..120] + "…" : shown)}");
            return;
        }
        var hub = Device.FindObjectOfType<RoomsCanvases>();
        var listed = hub?.CreateOrJoinRoomCanvas?.NetRoomListings?.RoomListItems.FirstOrDefault(r => r.Name == invite.Room);
        if (hub == null || listed == null)
        {
            Device.Log.Info("The invited room is not listed");
            return;
        }
        hub.SetDashboardStartActive(false);
        hub.CreateOrJoinRoomCanvas!.Show();
        hub.RoomInfocanvas?.Show(listed);
        if (invite.Password != null) hub.RoomInfocanvas?.PrefillPass(invite.Password);
    }
}
