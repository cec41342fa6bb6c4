using Brisolo.Game.Cards;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>
/// One seat at the card table, a network object tagged "Player": the hand, the info panel with name, team, avatar,
/// tricks won and the three markers, and the per-seat flags. A message meant for one participant is sent on that
/// participant's seat; most of the seat's handlers act only on the device that owns it.
/// </summary>
public sealed partial class Player : Component, IRemoteCallSenders, IRefusedCalls
{
    public const string Tag = "Player";
    public const int HandSize = 5;

    public List<Sprite> cardsSprites = [];
    /// <summary>The deck, found when the seat starts.</summary>
    public CardsController? cardsController;
    public GameControll? gameControll;
    /// <summary>Seat number 1..4, or −1 before it is known; a human seat's number is its owner's "myPlayerNumber".</summary>
    public int myPlayerNr = CardIds.None;
    /// <summary>The hand: five card objects in deal order; a played card is deactivated, not removed.</summary>
    public GameObject? cards;
    /// <summary>Places and turns the hand (and the info panel with it) on the table.</summary>
    public GameObject? cardsParent;
    public GameObject? infoMyTurn;
    /// <summary>The glow behind the hand while it is this seat's turn.</summary>
    public GameObject? handTurnMark;
    /// <summary>Distance between the middles of two neighbouring hand cards.</summary>
    public float cardSpacing = 150;
    public GameObject? InfoCurrentNumber;
    public GameObject? InfoCurrentColor;
    public GameObject? PlayerInfos;
    public Image? imageAvatar;
    public Text? Txt_PlayerWon;
    public Text? Txt_InfoTeam;
    public Text? Txt_InfoPlayername;
    public Text? Txt_InfoIsWriting;
    public int myTeamNr = CardIds.None;
    public string myPlayerName = "";
    public int playerWon;
    /// <summary>The seat's team is struck and four go.</summary>
    public bool gestrichen;
    /// <summary>The other team is struck and four go.</summary>
    public bool currPoints4;
    /// <summary>In Blindwatten the seat does not know the full announcement and is never bound to play trump.</summary>
    public bool isBlind = true;
    public bool isOfflinePlayer;
    /// <summary>A blind computer-controlled seat counts as knowing the announcement.</summary>
    public bool offlineKnows;
    /// <summary>The seat was taken over by a computer during the match.</summary>
    public bool initialized;
    /// <summary>The trick from which a blind computer-controlled seat knows the announcement; −1 = not drawn.</summary>
    public int offlineKnowsCounter = CardIds.None;
    /// <summary>The seat's team may raise; decisive for computer-controlled seats.</summary>
    public bool bietenIsAllowed = true;
    public bool teamNameAlreadySet;

    /// <summary>Hands of the other seats are drawn smaller.</summary>
    public const float OtherHandScale = 0.7f;

    public NetworkView? View => GetComponent<NetworkView>();
    /// <summary>This device owns the seat: the human's own seat, or a computer-controlled seat on the master client.</summary>
    public bool IsMine => View?.IsMine ?? false;
    public NetPlayer? Owner => View?.Owner;

    /// <summary>The seat number: a computer's own field, a human's as its owner announced it (its player property until
    /// then). It stays with the seat when the seat changes hands.</summary>
    public int SeatNumber => isOfflinePlayer || SeatAnnounced ? myPlayerNr : (Owner is { } owner ? SeatPropertyOf(owner) : null) ?? myPlayerNr;

    public static int? SeatPropertyOf(NetPlayer player) =>
        player.CustomProperties.TryGetValue(SeatProperties.MyPlayerNumber, out var v) && v is int n ? n : null;

    protected override void Awake()
    {
        if (Device.Scenes.ActiveScene == StartScene.Name)
        {
            Device.Destroy(gameObject);
            return;
        }
        InitPlayer();
    }

    protected override void Start()
    {
        if (Txt_PlayerWon != null) Txt_PlayerWon.text = "0";
        SetPlayerInfoCurrentNumberActive(false);
        SetPlayerInfoCurrentColorActive(false);
        infoMyTurn?.SetActive(false);
        handTurnMark?.SetActive(false);
        InitPlayer();
        OfferFirstCut();
        if (gameControll == null) return;
        if (!gameControll.is_blindwatten) isBlind = false;
        else if (isOfflinePlayer && !offlineKnows) offlineKnowsCounter = Device.Random.Range(1, 5);
    }

    /// <summary>Finds the deck and the match controller, and takes the card faces from the deck.</summary>
    public void InitPlayer()
    {
        var controller = Device.FindWithTag(GameControll.Tag);
        cardsController = controller?.GetComponent<CardsController>();
        gameControll = controller?.GetComponent<GameControll>();
        if (cardsController == null) Device.Log.Warning($"Seat '{name}' found no deck");
        else cardsSprites = cardsController.cardsSprites;
    }

    /// <summary>The seat's number and its player's name came with its creation (<see cref="AnnounceSeat"/>).</summary>
    public bool SeatAnnounced { get; private set; }

    /// <summary>
    /// Right after creating its own seat the device tells every copy the seat's number, its owner's, or −1 (published
    /// as the owner's, too) for an owner who reached the table without a seat, and the owner's name. Sent next to the
    /// creation, both are part of the room's history: a device that comes into the match later learns which seat the
    /// object is, and whose, even when its owner has gone and another plays it.
    /// </summary>
    public void AnnounceSeat()
    {
        if (Device.Network.LocalPlayer is not { } local || View is not { } view) return;
        int seatNr = SeatPropertyOf(local) ?? CardIds.None;
        if (seatNr == CardIds.None) Device.Network.SetPlayerProperties(new Dictionary<string, object?> { [SeatProperties.MyPlayerNumber] = seatNr });
        view.RPC(nameof(RPC_AnnounceSeat), seatNr, local.NickName);
    }

    /// <summary>Message handler: the seat's number and its player's name, from its owner. The name the service knows the
    /// sender by counts; the one sent only for a sender who has left the room since.</summary>
    [RemoteCall]
    public void RPC_AnnounceSeat(int seatNr, string playerName)
    {
        if (SeatAnnounced) return;
        myPlayerNr = seatNr;
        myPlayerName = View?.Sender is { NickName.Length: > 0 } sender ? sender.NickName : playerName;
        SeatAnnounced = true;
    }

    /// <summary>The cut of the first game round: the cutter's device opens it, the other humans wait for it.</summary>
    private void OfferFirstCut()
    {
        // A seat that is no network object sits at no match (the card rules on their own); one that starts after the
        // first deal (at a device that came into the running match) has no first cut to wait for.
        if (gameControll == null || View == null || gameControll.FirstDealDone || !IsMine) return;
        if (SeatNumber == gameControll.currentLastCardPlayerNr)
        {
            if (!isOfflinePlayer) gameControll.OfferCut(this);
            else if (!initialized && Device.Network.IsMasterClient) gameControll.controllerUI?.LastCard?.StartAutomaticCut();
        }
        else if (!isOfflinePlayer && !IsOfflineRoom)
            gameControll.controllerUI?.ShowMessageDashboard(ControllerUI.TextWaitForCut);
    }

    /// <summary>A seat message from another device runs only when that device may send it.</summary>
    bool IRemoteCallSenders.MaySend(NetPlayer sender, string method, object?[] args) =>
        MatchMessageSenders.MaySendOnSeat(this, sender, method, args);

    private bool IsOfflineRoom =>
        Device.Network.CurrentRoom?.CustomProperties.GetValueOrDefault(MatchSettings.IsOfflineModeKey) is true;
}
