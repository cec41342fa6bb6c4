using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Cards;

/// <summary>
/// One device with a match controller, its deck, the trick table on a canvas and a seat object with five hand slots per
/// seat, seen from seat 1. Cards are written "number/colour" ("12/0") and "W" for the Weli.
/// </summary>
internal sealed class CardTable : IDisposable
{
    public const float Frame = 0.02f;

    public Device Device { get; }
    public GameControll Match { get; private set; } = null!;
    public CardsController Deck { get; private set; } = null!;
    public CardPlacings Table { get; private set; } = null!;
    /// <summary>Seat s at index s − 1.</summary>
    public Player[] Seats { get; private set; } = [];

    public CardTable(int playerNr = 4, int seed = 7)
    {
        Device = new Device(new DeviceOptions { Name = "cards", Seed = seed });
        Device.Resources.RegisterAssets(GameResources.CardPictures,
            Enumerable.Range(0, CardsController.CardPicturesCount).Select(i => new Sprite($"card{i}", 250, 385)).ToList());
        Device.Resources.RegisterAssets(GameResources.ColorSymbols,
            Enumerable.Range(0, CardsController.ColorSymbolsCount).Select(i => new Sprite($"colour{i}", 128, 128)).ToList());
        Device.Build(() =>
        {
            var controller = Device.CreateObject("GameController");
            controller.Tag = GameControll.Tag;
            Deck = controller.AddComponent<CardsController>();
            Match = controller.AddComponent<GameControll>();
            Match.playerNr = playerNr;
            Table = CardPlacingsBuilder.Build(Ui.Canvas(Device, "Table").gameObject);
            Seats = Enumerable.Range(1, playerNr).Select(BuildSeat).ToArray();
            return 0;
        });
        // Seats as seen from seat 1: the partner opposite, the next seat in turn at position 2.
        Table.placingCardsPlayerPos = playerNr == 2
            ? new() { [1] = 0, [2] = 1 }
            : new() { [1] = 0, [2] = 2, [3] = 1, [4] = 3 };
        Device.Tick(Frame);
    }

    private Player BuildSeat(int seatNr)
    {
        var seatObject = Device.CreateObject($"Seat{seatNr}");
        seatObject.Tag = Player.Tag;
        var seat = seatObject.AddComponent<Player>();
        seat.myPlayerNr = seatNr;
        seat.isBlind = false;
        seat.cards = Device.CreateObject("Cards", seatObject);
        for (int slot = 0; slot < 5; slot++)
        {
            var cardObject = Device.CreateObject($"Card{slot}", seat.cards);
            cardObject.AddComponent<Image>();
            cardObject.AddComponent<Button>();
            var card = cardObject.AddComponent<Card>();
            card.player = seatObject;
            card.cards = seat;
        }
        return seat;
    }

    public Player Seat(int seatNr) => Seats[seatNr - 1];

    /// <summary>Gives the seat these cards as its remaining hand; the other slots count as played.</summary>
    public void Deal(int seatNr, IReadOnlyList<int> cardIds)
    {
        var slots = Seat(seatNr).HandCards();
        for (int slot = 0; slot < slots.Count; slot++)
        {
            slots[slot].gameObject.SetActive(slot < cardIds.Count);
            if (slot < cardIds.Count) slots[slot].SetCard(cardIds[slot]);
        }
    }

    /// <summary>Records Schlag and trump colour as the announcement would; under weliIsTrumpf the Weli, on the deck and in
    /// every hand, takes the trump colour, otherwise it keeps its own.</summary>
    public void Announce(int schlag, int trumpf, bool weliIsTrumpf = false)
    {
        Deck.AnnounceNumber(schlag, CardIds.None);
        Deck.AnnounceColor(trumpf, CardIds.None);
        int weliColor = weliIsTrumpf ? trumpf : CardIds.WeliColor;
        Deck.SetWeliColor(weliColor);
        foreach (var card in Seats.SelectMany(s => s.HandCards()).Where(c => c.cardNumber == CardIds.WeliNumber))
            card.cardColor = weliColor;
    }

    /// <summary>The seat plays the card to the trick, as the match message would on this device.</summary>
    public void Play(int seatNr, int cardId)
    {
        Match.currentPlayerNr = seatNr;
        Table.PlaceCard(cardId);
    }

    /// <summary>Plays "seat:card" entries in order, e.g. "3:9/1 4:W".</summary>
    public void PlayTrick(string trick)
    {
        foreach (var (seatNr, cardId) in Notation.Trick(trick)) Play(seatNr, cardId);
    }

    /// <summary>Lets every remaining card of the seat decide whether it is playable; returns the playable ones.</summary>
    public List<int> Playable(int seatNr)
    {
        var playable = new List<int>();
        foreach (var card in Seat(seatNr).RemainingCards())
        {
            card.CheckCardPlacingEnabled();
            if (card.GetComponent<Button>()!.interactable) playable.Add(card.cardId);
        }
        return playable;
    }

    public void Dispose() => Device.Dispose();
}

internal static class Notation
{
    public static int Card(string card)
    {
        if (card == "W") return CardIds.Weli;
        var parts = card.Split('/');
        return CardIds.IdOf(int.Parse(parts[1]), int.Parse(parts[0]));
    }

    public static List<int> Cards(string cards) =>
        cards.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card).ToList();

    public static List<(int Seat, int CardId)> Trick(string trick) =>
        trick.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(entry => entry.Split(':'))
            .Select(p => (int.Parse(p[0]), Card(p[1])))
            .ToList();

    public static string Name(int cardId) =>
        cardId == CardIds.Weli ? "W" : $"{CardIds.NumberOf(cardId)}/{CardIds.ColorOf(cardId)}";

    public static string Names(IEnumerable<int> cardIds) => string.Join(" ", cardIds.Select(Name));
}
