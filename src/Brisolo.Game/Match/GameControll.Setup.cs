using System.Collections;
using Brisolo.Game.Cards;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;

namespace Brisolo.Game.Match;

/// <summary>Set-up: settings from the room, teams, the seats around the table and the seat references.</summary>
public sealed partial class GameControll
{
    public const string ControllerTemplate = "Prefabs/Controller";
    public const string PlayerTemplate = "Prefabs/Player";
    public const string OfflineTemplate = "Prefabs/GameControllOffline";

    /// <summary>A controller without a network identity is no match: it only keeps the state the card rules read.</summary>
    private bool IsNetworked => view != null;

    protected override void Awake()
    {
        controllerUI = GetComponent<ControllerUI>();
        cardsController = GetComponent<CardsController>();
        cardPlacings = Device.Find(CardPlacings.ObjectName)?.GetComponent<CardPlacings>();
        if (cardPlacings == null) Device.Log.Error("GameControll found no trick table");
        if (cardsController == null) Device.Log.Error("GameControll found no deck beside it");

        if (Device.Network.CurrentRoom is { } room) ApplySettings(MatchSettings.FromRoom(room.CustomProperties));
        else Device.Log.Info("GameControll outside a room: the match settings keep their values");
        controllerUI?.SetButtonChooseNothingActive(setting_canChooseNothing);
        SetRoles(SeatRules.RolesFor(1, playerNr));
        currentPlayerNr = currentNumberPlayerNr;
        currentGameRound = 1;
        currentRound = 1;
        currentPoints = StartPoints;
        initTeams();
        // Buffered messages replayed to a late joiner reach the trick table before it would find the match by itself.
        cardPlacings?.InitCardPlacings();
    }

    /// <summary>The seats are created once the controller has its network identity, which it gets right after creation.</summary>
    protected override void Start()
    {
        if (!IsNetworked) return;
        if (Device.Network.InRoom)
        {
            if (Device.Network.Instantiate(PlayerTemplate)?.GetComponent<Player>() is { } own) own.AnnounceSeat();
            else Device.Log.Error("The own seat could not be created");
            SpawnOfflinePlayers();
            Device.Find(Scenes.ChatOverlay.ObjectName)?.GetComponent<Chat.NetChatUI>()?.Set_SC_GameControll(this);
            StartCoroutine(WaitUntilyAllPlayersInstantiated());
            if (Device.Network.LocalPlayer is { CameBack: true } && CheckGameOver() == CardIds.None) StartCoroutine(WelcomeBack());
        }
        if (SC_GameControllOffline == null && Device.Network.IsMasterClient
            && Device.FindWithTag(GameControllOffline.Tag)?.GetComponent<GameControllOffline>() is { } offline)
            SC_GameControllOffline = offline;
        SetGamePaused(true);
    }

    private void ApplySettings(MatchSettings settings)
    {
        is_blindwatten = settings.IsBlindWatten;
        weli_has_gueten = settings.WeliHasGueten;
        playerNr = settings.NumberPlayers;
        setting_PointsIfNot4 = settings.PointsIfNot4;
        maxPoints = settings.SettingPointsMax;
        setting_BeiGutenZugeben = settings.BeiGutenZugeben;
        weli_is_trumpf = settings.WeliIsTrumpf;
        setting_canChooseNothing = settings.CanChooseNothing;
    }

    private void SetRoles(Roles roles)
    {
        currentNumberPlayerNr = roles.Schlag;
        currentColorPlayerNr = roles.Color;
        currentLastCardPlayerNr = roles.Cutter;
    }

    /// <summary>The Schlag announcer, the colour announcer and the cutter of this game round.</summary>
    public Roles CurrentRoles => new(currentNumberPlayerNr, currentColorPlayerNr, currentLastCardPlayerNr);

    /// <summary>The two announcers swap roles; the cutter stays.</summary>
    public void SwitchAnnouncerRoles() => SetRoles(CurrentRoles.Switched);

    private void initTeams()
    {
        if (playerNr is 2 or 4) teamsNr = 2;
        for (int team = 0; team < 2; team++)
        {
            teamsRoundsWon[team] = 0;
            teamsPoints[team] = [];
        }
    }

    /// <summary>Creates a computer-controlled seat for every seat number that no participant holds (master client).</summary>
    public void SpawnOfflinePlayers()
    {
        if (SC_GameControllOffline == null)
        {
            var existing = Device.FindWithTag(GameControllOffline.Tag);
            SC_GameControllOffline = (existing ?? Device.Network.Instantiate(OfflineTemplate))?.GetComponent<GameControllOffline>();
            if (SC_GameControllOffline == null) Device.Log.Error("No logic for computer-controlled seats");
        }
        if (!Device.Network.IsMasterClient) return;
        for (int seatNr = 1; seatNr <= playerNr; seatNr++)
        {
            if (SeatIsTaken(seatNr)) continue;
            var seatObject = Device.Network.Instantiate(PlayerTemplate);
            if (seatObject?.GetComponent<NetworkView>() is not { } seatView)
            {
                Device.Log.Error($"The computer-controlled seat {seatNr} could not be created");
                continue;
            }
            string nickname = SC_GameControllOffline?.GetRandomNickname() ?? "";
            Send("RPC_SetOfflinePlayerInfo", seatView.ViewId, seatNr, nickname);
        }
    }

    private bool SeatIsTaken(int seatNr) =>
        Device.Network.PlayerList.Any(p => Player.SeatPropertyOf(p) == seatNr) || Seats().Any(s => s.myPlayerNr == seatNr);

    /// <summary>Waits for every seat object of the match, then everyone places the seats.</summary>
    public IEnumerator WaitUntilyAllPlayersInstantiated()
    {
        // A computer seat's object can arrive a frame before the message that names its seat; until then it would
        // look like a seat of its owner, the master client. So wait for every computer seat to be named, too.
        yield return new WaitUntil(() => Device.FindGameObjectsWithTag(Player.Tag).Length >= playerNr
            && Seats().Count(s => s.isOfflinePlayer) >= playerNr - Device.Network.PlayerList.Count(p => Player.SeatPropertyOf(p) != null)
            // A seat that starts after the placing would clear the marks the placing shows.
            && Seats().All(s => s.HasStarted || !s.isActiveAndEnabled)
            && Seats().All(s => s.isOfflinePlayer || s.SeatAnnounced));
        // A device that came into the running match sets up only its own table: the others' are set up, and would
        // announce the names of seats they took over once more.
        if (FirstDealDone) RPC_PreStartGame(false);
        else Send("RPC_PreStartGame", false);
    }

    /// <summary>Places the seats around the table (only the first time) and labels them.</summary>
    [RemoteCall]
    public void RPC_PreStartGame(bool resetAfterPlayerLeaves)
    {
        if (cardPlacings != null && cardPlacings.placingCardsPlayerPos.Count == 0) PlaceSeats(cardPlacings);
        if (!resetAfterPlayerLeaves)
        {
            ShowPlayerMyTurn();
            ShowPlayerInfoCurrent();
            InitTeamsandPlayerInfo();
        }
        foreach (var seat in TableSeats()) seat.SetPlayerInfosActive(true);
        UpdateCurrentPlayerScript();
        if (BothAnnouncersOffline()) SetGameChoosing(true);
    }

    /// <summary>Every seat has its place at the table; not while a leaver's seat is handed over and placed anew.</summary>
    public bool SeatsPlaced => cardPlacings is { } table && table.placingCardsPlayerPos.Count >= playerNr;

    private void PlaceSeats(CardPlacings table)
    {
        // A participant without a seat at the table (or whose seat is not there yet, while it catches up with the
        // buffered messages) watches the table from seat 1.
        var own = OwnSeat();
        int ownSeat = own != null && IsTableSeat(own.SeatNumber) ? own.SeatNumber : 1;
        if (own != null && !IsTableSeat(own.SeatNumber)) own.SetHandVisible(false);
        var positions = Device.Find(TablePositions.ObjectName)?.GetComponent<TablePositions>();
        if (positions == null) Device.Log.Error("RPC_PreStartGame: the table has no seat positions");
        foreach (var seat in TableSeats())
        {
            int position = SeatRules.TablePosition(seat.SeatNumber, ownSeat, playerNr);
            table.placingCardsPlayerPos[seat.SeatNumber] = position;
            seat.SetHandVisible(true);
            if (positions != null) seat.PlaceAt(positions.PlaceOf(position), position, isOwnSeat: seat == own);
        }
    }

    /// <summary>Message handler: the seat object with that network identity is played by the computer under that name.</summary>
    [RemoteCall]
    public void RPC_SetOfflinePlayerInfo(int viewId, int playerNr, string playerName)
    {
        var seat = Seats().FirstOrDefault(s => s.View?.ViewId == viewId);
        if (seat == null)
        {
            Device.Log.Warning($"RPC_SetOfflinePlayerInfo: no seat object with view {viewId}");
            return;
        }
        seat.isOfflinePlayer = true;
        seat.myPlayerNr = playerNr;
        seat.myPlayerName = playerName;
        offlinePlayersCount++;
    }

    /// <summary>Team, avatar and name of every seat: the stored name of a computer, the announced one of a human (whose
    /// seat may have another owner by now), else the owner's nickname.</summary>
    public void InitTeamsandPlayerInfo()
    {
        foreach (var seat in TableSeats())
        {
            seat.SetTeamNr(SeatRules.TeamOf(seat.SeatNumber));
            seat.SetAvatar();
            seat.SetPlayerName(seat.isOfflinePlayer || seat.SeatAnnounced ? seat.myPlayerName : seat.Owner?.NickName ?? seat.myPlayerName);
        }
    }

    /// <summary>Resolves the seats of the turn and the roles, and this device's own seat.</summary>
    public void UpdateCurrentPlayerScript()
    {
        SC_CurrPlayer = SeatOf(currentPlayerNr);
        SC_CurrColorPlayer = SeatOf(currentColorPlayerNr);
        SC_CurrNumberPlayer = SeatOf(currentNumberPlayerNr);
        SC_CurrLastCardPlayer = SeatOf(currentLastCardPlayerNr);
        SC_MyPlayer = OwnSeat();
    }

    /// <summary>Tells every seat whether it is its turn; on the master client this is what moves a computer-controlled seat.</summary>
    public void ShowPlayerMyTurn()
    {
        foreach (var seat in TableSeats()) seat.SetMyTurnActive(seat.SeatNumber == currentPlayerNr);
    }

    /// <summary>Shows which seat announces the trump colour and which the Schlag.</summary>
    public void ShowPlayerInfoCurrent()
    {
        foreach (var seat in TableSeats())
        {
            if (seat.SeatNumber == currentColorPlayerNr)
            {
                seat.SetPlayerInfoCurrentColorActive(true);
                seat.SetPlayerInfoCurrentNumberActive(false);
            }
            else if (seat.SeatNumber == currentNumberPlayerNr)
            {
                seat.SetPlayerInfoCurrentNumberActive(true);
                seat.SetPlayerInfoCurrentColorActive(false);
            }
        }
    }

    /// <summary>Every seat object, in the order the scene lists them (spectators' seats included).</summary>
    public IEnumerable<Player> Seats() =>
        Device.FindGameObjectsWithTag(Player.Tag).Select(o => o.GetComponent<Player>()).OfType<Player>();

    /// <summary>The seats that play the match: those with a seat number of the table.</summary>
    public IEnumerable<Player> TableSeats() => Seats().Where(s => IsTableSeat(s.SeatNumber));

    public Player? SeatOf(int seatNr) => TableSeats().FirstOrDefault(s => s.SeatNumber == seatNr);

    /// <summary>The seat of the human of this device: mine and not computer-controlled.</summary>
    public Player? OwnSeat() => Seats().FirstOrDefault(s => s.IsMine && !s.isOfflinePlayer);

    public bool IsTableSeat(int seatNr) => seatNr >= 1 && seatNr <= playerNr;

    /// <summary>This device plays at the table (a participant who only watches confirms and announces nothing).</summary>
    private bool HasTableSeat => OwnSeat() is { } own && IsTableSeat(own.SeatNumber);

    private bool BothAnnouncersOffline() =>
        SeatOf(currentColorPlayerNr) is { isOfflinePlayer: true } && SeatOf(currentNumberPlayerNr) is { isOfflinePlayer: true };

    /// <summary>Sends a match message on the controller: it runs here at once, then everywhere, buffered.</summary>
    private void Send(string method, params object[] args)
    {
        if (view == null)
        {
            Device.Log.Error($"{method} not sent: the match controller has no network identity");
            return;
        }
        view.RPC(method, args);
    }
}
