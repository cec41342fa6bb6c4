using Brisolo.Game.Match;
using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Lobby;

/// <summary>
/// The four seats of the room screen, a view of the participants' seat properties: taking and giving up a seat, the
/// return from a match ("Nochmal Spielen"), and the start once every seat is taken.
/// </summary>
public sealed class NetPlayerListings : NetCallbacks
{
    public const string MyPlayerNumberUnset = "myPlayerNumberUnset";
    public const string ColorCode = "colorCode";
    /// <summary>The seat list's network identity, the same on every device.</summary>
    public const int SceneViewId = 1;
    public const string TitleChoose = "Bitte wähle deine <color=#FFB100>Spielposition</color>:";
    public const string TitleAgain = "<color=#FFB100>Nochmal Spielen</color>?\nBitte wähle erneut deine <color=#FFB100>Spielposition</color>:";

    public GameObject? _content;
    public Text? Txt_TitleChoosePlayerPosition;
    public RoomsCanvases? _roomCanvases;
    public CurrentRoomCanvas? currentRoomCanvas;

    /// <summary>The entries in display order.</summary>
    public IReadOnlyList<PlayerListItem> Entries =>
        _content?.Children.Select(c => c.GetComponent<PlayerListItem>()).OfType<PlayerListItem>().ToList() ?? [];

    private IEnumerable<PlayerListItem> ShownEntries => Entries.Where(e => e.gameObject.activeSelf);

    private static int? SeatOf(NetPlayer? player) =>
        player?.CustomProperties.GetValueOrDefault(SeatProperties.MyPlayerNumber) as int?;

    protected override void OnEnable()
    {
        var network = Device.Network;
        if (SeatOf(network.LocalPlayer) is int && network.CurrentRoom is { } room && RoomCreation.IsOffline(room.CustomProperties))
        {
            // Against the computer nobody else can take the seat: the player keeps it, the computer the others.
            SetTitle(TitleAgain);
            Advertising.ShowInterstitial(Device);
            GetCurrentRoomPlayers();
        }
        else if (SeatOf(network.LocalPlayer) is int oldSeat)
        {
            SetTitle(TitleAgain);
            network.SetPlayerProperties(new Dictionary<string, object?> { [SeatProperties.MyTeamNumber] = null, [SeatProperties.MyPlayerNumber] = null });
            GetComponent<NetworkView>()?.RPC(nameof(RPC_UnsetPlayerListItem), oldSeat);
            Advertising.ShowInterstitial(Device);
            // Seats others took since they came back are theirs; the own old seat is given up.
            GetCurrentRoomPlayers(except: network.LocalPlayer);
        }
        else
        {
            SetTitle(TitleChoose);
            GetCurrentRoomPlayers();
        }
        currentRoomCanvas?.UpdateUIInfo();
        UpdatePlayerListItemsInfo();
    }

    private void SetTitle(string text)
    {
        if (Txt_TitleChoosePlayerPosition != null) Txt_TitleChoosePlayerPosition.text = text;
    }

    public void GetCurrentRoomPlayers(NetPlayer? except = null)
    {
        if (!Device.Network.InRoom) return;
        foreach (var player in Device.Network.PlayerList)
            if (player != except) AddPlayerListItem(player);
    }

    public void AddPlayerListItem(NetPlayer player)
    {
        if (SeatOf(player) is not int seat || ShownEntries.FirstOrDefault(e => e.playerNr == seat) is not { } entry) return;
        entry.SetPlayerInfo(player);
        if (player.IsLocal) entry.ShowReleaseControl();
    }

    /// <summary>Teams follow the room's size: in a room of two, the second entry plays for team 2.</summary>
    public void UpdatePlayerListItemsInfo()
    {
        bool two = Device.Network.CurrentRoom?.MaxPlayers == 2;
        int[] teams = two ? [1, 2, 0, 0] : [1, 1, 2, 2];
        var entries = Entries;
        for (int i = 0; i < entries.Count && i < teams.Length; i++) entries[i].SetTeamNr(teams[i]);
    }

    /// <summary>Seat numbers follow the room's "numberPlayers": two seats 1 and 2, else 1, 3, 2, 4.</summary>
    public void HidePlayerListItems()
    {
        bool two = Device.Network.CurrentRoom?.CustomProperties.GetValueOrDefault(MatchSettings.NumberPlayersKey) is 2;
        int[] seats = two ? [1, 2, 0, 0] : [1, 3, 2, 4];
        var entries = Entries;
        for (int i = 0; i < entries.Count && i < seats.Length; i++)
        {
            entries[i].SetPlayerNr(seats[i]);
            if (seats[i] == 0) entries[i].Hide();
        }
    }

    public void ShowAllPlayerListItems()
    {
        foreach (var e in Entries) e.Show();
    }

    public void UnsetPlayerListItems()
    {
        foreach (var e in Entries) e.UnsetPlayerInfo();
    }

    public bool CheckPlayerAlreadyClicked(int seat) => ShownEntries.Any(e => e.playerNr == seat && !e.IsFree);

    public void CheckStartingGame()
    {
        int taken = ShownEntries.Count(e => !e.IsFree);
        currentRoomCanvas?.SetCounting(Device.Network.CurrentRoom is { } room && taken >= room.MaxPlayers);
    }

    /// <summary>Asks for the seat; the entry follows once the service reports the change, and the server gives a seat
    /// claimed twice at once to the first claim only.</summary>
    public void ClaimSeat(int seat)
    {
        var local = Device.Network.LocalPlayer;
        if (SeatOf(local) is int own && own != -1 && CheckPlayerAlreadyClicked(own)) return;
        if (Entries.FirstOrDefault(e => e.playerNr == seat) is not { } entry || !entry.IsFree) return;
        Device.Network.SetPlayerProperties(new Dictionary<string, object?>
        {
            [SeatProperties.MyTeamNumber] = SeatRules.TeamOf(seat),
            [SeatProperties.MyPlayerNumber] = seat,
            [ColorCode] = entry.colorCode,
        });
    }

    public void ReleaseSeat()
    {
        if (SeatOf(Device.Network.LocalPlayer) is int own)
            Device.Network.SetPlayerProperties(new Dictionary<string, object?> { [MyPlayerNumberUnset] = own });
    }

    public override void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        int? ownSeat = SeatOf(Device.Network.LocalPlayer);
        foreach (var entry in ShownEntries)
        {
            if (changes.GetValueOrDefault(SeatProperties.MyPlayerNumber) is int taken && taken == entry.playerNr && entry.IsFree)
            {
                entry.SetPlayerInfo(player);
                Device.Log.Info($"Seat {taken} taken by {player}");
                if (ownSeat == taken && player.IsLocal) entry.ShowReleaseControl();
                CheckStartingGame();
            }
            if (changes.GetValueOrDefault(MyPlayerNumberUnset) is int released && released == entry.playerNr)
            {
                if (ownSeat == released && player.IsLocal)
                    Device.Network.SetPlayerProperties(new Dictionary<string, object?>
                    {
                        [SeatProperties.MyTeamNumber] = null, [SeatProperties.MyPlayerNumber] = null, [MyPlayerNumberUnset] = null,
                    });
                entry.UnsetPlayerInfo();
                CheckStartingGame();
            }
        }
    }

    /// <summary>A participant back from a match gave up its old seat: free the entry unless it shows someone who holds
    /// that seat now (the seat may have been taken anew since the call was sent).</summary>
    [RemoteCall]
    public void RPC_UnsetPlayerListItem(int seat)
    {
        foreach (var entry in Entries.Where(e => e.playerNr == seat && !e.IsFree))
        {
            bool stillHeld = Device.Network.PlayerList.Contains(entry.Player!) && SeatOf(entry.Player) == seat;
            if (!stillHeld) entry.UnsetPlayerInfo();
        }
        CheckStartingGame();
    }

    /// <summary>A full room leaves the lobby list.</summary>
    public override void OnPlayerEnteredRoom(NetPlayer player)
    {
        if (Device.Network is { IsMasterClient: true, CurrentRoom: { } room } network && network.PlayerList.Count >= room.MaxPlayers)
            room.IsVisible = false;
    }

    /// <summary>Master client: the match starts for the whole room, with nothing of an earlier match left to replay.</summary>
    public void OnClick_StartGame()
    {
        var network = Device.Network;
        if (!network.IsMasterClient || network.CurrentRoom is not { } room) return;
        network.DestroyAll();
        room.IsOpen = false;
        room.IsVisible = false;
        _roomCanvases?.LoadScene(GameScene.Name);
    }
}
