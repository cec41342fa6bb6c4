using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Game.Shell;

/// <summary>
/// Tells the player of a room another player has just opened: a small notice in the window's corner for a few seconds,
/// and the same on the desktop where it shows notices. Never at the card table, where it would cover the cards and
/// the player could not join anyway.
/// </summary>
public sealed class AnnouncementNotice : NetCallbacks
{
    public const double ShownSeconds = 7;
    public const string DesktopTitle = "Neuer Raum";

    public GameObject? GO_Notice;
    public Text? Txt_Message;
    public Text? Txt_Detail;
    private double hideAt;

    public static string Message(RoomAnnouncement room) => $"Neuer Raum: „{RichText.Escape(room.RoomName)}“ – komm und spiel mit!";

    public static string Detail(RoomAnnouncement room) => $"{room.PlayerCount}/{room.MaxPlayers} Spieler · unter „Online spielen“";

    public bool IsShown => GO_Notice?.activeSelf == true;

    protected override void Awake() => Device.Network.RoomAnnouncementsWanted = AnnouncementSetting.Wanted(Device);

    protected override void OnEnable() => Device.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Device.Scenes.SceneLoaded -= OnSceneLoaded;

    public override void OnRoomAnnounced(RoomAnnouncement announcement)
    {
        if (Device.Scenes.ActiveScene == GameScene.Name)
        {
            Device.Log.Info("A room announcement arrived at the table; not shown");
            return;
        }
        if (Txt_Message != null) Txt_Message.text = Message(announcement);
        if (Txt_Detail != null) Txt_Detail.text = Detail(announcement);
        GO_Notice?.SetActive(true);
        hideAt = Device.Time.Now + ShownSeconds;
        Device.Shell.Notify(DesktopTitle, $"„{announcement.RoomName}“ – komm und spiel mit! ({announcement.PlayerCount}/{announcement.MaxPlayers} Spieler)");
    }

    public void Hide() => GO_Notice?.SetActive(false);

    protected override void Update()
    {
        if (IsShown && Device.Time.Now >= hideAt) Hide();
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene == GameScene.Name) Hide();
    }
}
