/*
 * Shows the joined room and leads from waiting to the match. UpdateUIInfo fills in the room's
 * texts and decides which sections the player sees. There are two ways to start: Update runs the
 * countdown and asks the seat list to start the game, while OnClick_StartGameWithOfflinePlayers
 * lets the master load the game scene with seats still free. Both check the room again at that
 * moment, since participants can leave in the meantime. FirstInitialize must run first, as it
 * connects the hub, the seat list and the leave button.
 */
using Brisolo.Game.TableUI;
using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Lobby;

/// <summary>The room screen: the room's name and settings, its seats, the countdown once every seat is taken, and the
/// master's start with computer players in the free seats.</summary>
public sealed class CurrentRoomCanvas : NetCallbacks
{
    public const float CountdownSeconds = 5f;
    public const string TextWaiting = "Bitte warten oder Spiel starten";
    public const string TextCountdown = "Spiel Start in: ";

    public NetPlayerListings? _netPlayerListings;
    public NetLeaveRoom? _netLeaveRoom;
    public Text? Txt_WaitForStartGame;
    public Text? Txt_NumberRoomPlayers;
    public Text? Txt_RoomInfoName;
    public Text? Txt_RoomInfoSettings;
    public GameObject? GO_SectionRoomInfos;
    /// <summary>The invitation to this room; a game against the computer has nobody to invite.</summary>
    public GameObject? GO_ButtonInvite;
    public GameObject? GO_SectionInvites;
    /// <summary>The start with computer players: its button "Button" and its hint "Hint".</summary>
    public GameObject? GO_SectionStartOffline;
    public RoomsCanvases? _roomCanvases;
    public float timeLeft = CountdownSeconds;
    public bool isCounting;

    public void FirstInitialize(RoomsCanvases hub)
    {
        _roomCanvases = hub;
        if (_netPlayerListings != null)
        {
            _netPlayerListings._roomCanvases = hub;
            _netPlayerListings.currentRoomCanvas = this;
            // The rows are emptied after the links are set, so they start without any player.
            _netPlayerListings.UnsetPlayerListItems();
        }
        _netLeaveRoom?.FirstInitialize(hub);
    }

    public bool IsShown => gameObject.activeSelf;

    public void Show()
    {
        // Stops a countdown left from an earlier visit and restores its full time.
        SetCounting(false);
        if (_netPlayerListings is { } seats)
        {
            seats.UnsetPlayerListItems();
            seats.ShowAllPlayerListItems();
            seats.HidePlayerListItems();
        }
        gameObject.SetActive(true);
    }

    /// <summary>Closes the room screen: a game against the computer goes back to the start dashboard, online play to the lobby.</summary>
    public void Hide()
    {
        gameObject.SetActive(false);
        // Takes care of the offline case by bringing back the start dashboard; the branch below
        // handles online play.
        _roomCanvases?.CreateRoomCanvas?.HideAndGoBack();
        if (_roomCanvases is { isOfflineModus: false } hub)
        {
            hub.SetDashboardStartActive(false);
            // Showing the lobby reopens this screen through its OnEnable if the player is still in
            // the room and holds a seat.
            hub.CreateOrJoinRoomCanvas?.Show();
        }
    }

    public void UpdateUIInfo()
    {
        if (Device.Network.CurrentRoom is not { } room) return;
        if (Txt_RoomInfoName != null) Txt_RoomInfoName.text = RoomSettingsInfo.Get_RoomInfoName(RoomCreation.DisplayName(room.Name, room.CustomProperties));
        if (Txt_RoomInfoSettings != null) Txt_RoomInfoSettings.text = RoomSettingsInfo.Get_RoomInfoSettings(room.CustomProperties);
        if (Txt_NumberRoomPlayers != null) Txt_NumberRoomPlayers.text = $"<color=#FFB100>Spieler im Raum</color>: {room.PlayerCount}/{room.MaxPlayers}";
        // Must come before CheckStartOfflineAllowed, which refuses while this section is inactive.
        GO_SectionStartOffline?.SetActive(Device.Network.IsMasterClient && room.PlayerCount < room.MaxPlayers);
        GO_ButtonInvite?.SetActive(!RoomCreation.IsOffline(room.CustomProperties));
        CheckStartOfflineAllowed();
    }

    public void SetSectionRoomInfoActive(bool active) => GO_SectionRoomInfos?.SetActive(active);
    public void SetSectionInvitesActive(bool active) => GO_SectionInvites?.SetActive(active);

    public void SetCounting(bool active)
    {
        isCounting = active;
        // Switching on does not touch the time, so a repeated call lets a running countdown
        // continue; switching off resets it to 5 seconds.
        if (active) return;
        timeLeft = CountdownSeconds;
        SetStatus(TextWaiting);
    }

    protected override void Update()
    {
        if (!isCounting) return;
        timeLeft -= Device.Time.DeltaTime;
        // Shows whole seconds, with halves going to the even number: 3.5 reads "4" and 2.5 reads
        // "2".
        SetStatus(TextCountdown + Math.Round(timeLeft, MidpointRounding.ToEven).ToString("0"));
        if (timeLeft >= 0) return;
        // Switched off before the start, so the next frame does not trigger it a second time.
        isCounting = false;
        timeLeft = CountdownSeconds;
        _netPlayerListings?.CheckStartingGame();
        var room = Device.Network.CurrentRoom;
        // A room without a usable player number is taken to need 4.
        int needed = room?.CustomProperties.GetValueOrDefault(MatchSettings.NumberPlayersKey) as int? ?? 4;
        // Someone may have left during the countdown: with 3 players in a room for 4 the screen
        // goes back to waiting.
        if (room == null || room.PlayerCount < needed) SetStatus(TextWaiting);
        else _netPlayerListings?.OnClick_StartGame();
    }

    private void SetStatus(string text)
    {
        if (Txt_WaitForStartGame != null) Txt_WaitForStartGame.text = text;
    }

    /// <summary>The master may start early when every participant has a seat and seats are left for the computer.</summary>
    public bool CheckStartOfflineAllowed()
    {
        if (GO_SectionStartOffline is not { activeSelf: true } section || Device.Network.CurrentRoom is not { } room) return false;
        // Counts the visible rows that hold a player; without a seat list the count is 0.
        int taken = _netPlayerListings?.Entries.Count(e => e.gameObject.activeSelf && !e.IsFree) ?? 0;
        // With 2 participants in a room for 4 and one of them seated, 1 does not equal 2, so the
        // button is locked and the hint appears.
        bool allowed = taken == room.PlayerCount && Device.Network.IsMasterClient && room.PlayerCount < room.MaxPlayers;
        if (section.FindChild("Button")?.GetComponent<Button>() is { } button) button.interactable = allowed;
        section.FindChild("Hint")?.SetActive(!allowed);
        return allowed;
    }

    public void OnClick_StartGameWithOfflinePlayers()
    {
        // Checked again on the click, because seats may have changed since the button was last
        // enabled. A pass also guarantees the current room used below.
        if (!CheckStartOfflineAllowed()) return;
        var network = Device.Network;
        network.DestroyAll();
        // The room is unlisted and closed before the scene loads, so that nobody joins a match
        // whose free seats go to the computer.
        network.CurrentRoom!.IsVisible = false;
        network.CurrentRoom.IsOpen = false;
        _roomCanvases?.LoadScene(GameScene.Name);
    }

    /// <summary>A participant left: the room is listed again, and its seat is free.</summary>
    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        if (!IsShown) return;
        if (Device.Network is { IsMasterClient: true, CurrentRoom: { } room }) room.IsVisible = true;
        // Both seat and player must match: the number alone could clear a row that shows somebody
        // else by now.
        if (player.CustomProperties.GetValueOrDefault(SeatProperties.MyPlayerNumber) is int seat)
            foreach (var entry in _netPlayerListings?.Entries.Where(e => e.playerNr == seat && e.Player == player) ?? [])
                entry.UnsetPlayerInfo();
        // Runs after the row is cleared, so the seat list judges the start without the player who
        // left.
        _netPlayerListings?.CheckStartingGame();
    }
}
