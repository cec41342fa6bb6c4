using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;
using Brisolo.Rules;

namespace Brisolo.Refereeing;

/// <summary>
/// The seats and who holds them. A human seat is held by its player (the member that created its object, or the one
/// the master client gave it back to) while that member owns the object and claims its number; a computer seat by the
/// master client, which plays it. Whenever a seat comes to be held by another member (a leaver's seat taken over, a
/// master switch, a player back in the match), that member is handed the cards still in the seat's hand, and nobody else.
/// </summary>
public sealed partial class Referee
{
    /// <summary>A seat object of the match: the controller's partner on the table.</summary>
    private sealed class SeatObject(int viewId, int firstNumber)
    {
        public int ViewId { get; } = viewId;

        /// <summary>The seat number: a computer's own, a human's as its player announced or claimed it (kept once the
        /// player left); −1 unknown, or a member watching without a seat.</summary>
        public int Number { get; set; } = CardIds.None;

        /// <summary>The number came with the object's announcement and stays.</summary>
        public bool Announced { get; set; }

        /// <summary>The member that plays the seat when it is a human's: its creator, or the one it was given back to;
        /// 0 for a seat the master client created for the computer.</summary>
        public int Player { get; set; } = ViewIds.ActorOf(viewId);

        /// <summary>The first actor number of the seat's first player: only that player may be given the seat back.</summary>
        public int FirstNumber { get; } = firstNumber;

        public bool Computer { get; set; }

        /// <summary>What the table calls the seat: its owner's nickname while it had one, a computer's given name.</summary>
        public string Name { get; set; } = "";
    }

    private readonly Dictionary<int, SeatObject> seats = [];

    /// <summary>Who held each seat (index: seat number 1..4) when the referee last looked.</summary>
    private readonly int[] holders = new int[5];

    public void SeatObjectCreated(int viewId)
    {
        seats[viewId] = new SeatObject(viewId, table.FirstNumberOf(ViewIds.ActorOf(viewId)));
        TableChanged();
    }

    public void ObjectDestroyed(int viewId)
    {
        if (seats.Remove(viewId)) TableChanged();
    }

    /// <summary>
    /// Owners, members, the master client or seat claims may have changed: human seats learn their numbers and names,
    /// and a seat whose holder changed while its hand is out goes to the new holder with the cards it still has.
    /// </summary>
    public void TableChanged()
    {
        foreach (var seat in seats.Values)
        {
            // Only a human seat's player speaks for it: the master client that takes it over does not.
            int owner = table.OwnerOf(seat.ViewId);
            if (seat.Computer || owner == 0 || owner != seat.Player) continue;
            int claim = table.SeatClaimOf(owner);
            if (!seat.Announced && claim is >= 1 and <= 4) seat.Number = claim;
            seat.Name = table.NicknameOf(owner);
        }
        for (int seat = 1; seat <= PlayerNr; seat++)
        {
            int holder = Holder(seat);
            if (holder == holders[seat]) continue;
            holders[seat] = holder;
            if (holder != 0 && HandsAreOut) table.Send([holder], Hand(MatchCalls.TakeHand, seat, reveal: true));
        }
        TellAnnouncement();
    }

    /// <summary>The member that plays the seat, 0 for none.</summary>
    private int Holder(int seat)
    {
        foreach (var s in seats.Values)
            if (s.Computer && s.Number == seat) return table.Master;
        foreach (var s in seats.Values)
        {
            if (s.Computer || s.Number != seat) continue;
            int owner = table.OwnerOf(s.ViewId);
            if (owner != 0 && owner == s.Player && table.SeatClaimOf(owner) == seat) return owner;
        }
        return 0;
    }

    private bool Plays(int actor, int seat) => actor != 0 && Holder(seat) == actor;

    /// <summary>A human's seat object stays with that human while the human is at the table: the master client may take it
    /// over only once the human left, or it would take the seat's hand.</summary>
    public string? TransferRefusal(int viewId, int newOwner)
    {
        if (!seats.TryGetValue(viewId, out var seat) || seat.Computer) return null;
        return newOwner != seat.Player && table.Members.Contains(seat.Player) ? $"seat object {viewId} belongs to its player, who is at the table" : null;
    }

    private bool PlaysForTeam(int actor, int team)
    {
        for (int seat = 1; seat <= PlayerNr; seat++)
            if (SeatRules.TeamOf(seat) == team && Plays(actor, seat)) return true;
        return false;
    }

    private bool AtTable(int actor) => actor == table.Master || PlaysForTeam(actor, 1) || PlaysForTeam(actor, 2);

    private bool IsComputer(int seat) => seats.Values.Any(s => s.Computer && s.Number == seat);

    private bool IsHuman(int seat) => seat is >= 1 and <= 4 && seat <= PlayerNr && !IsComputer(seat);

    private bool TableHasComputer => Enumerable.Range(1, PlayerNr).Any(IsComputer);

    private int HumanSeats => Enumerable.Range(1, PlayerNr).Count(IsHuman);

    /// <summary>The member holds a human seat of the table.</summary>
    private bool HoldsHumanSeat(int actor) => Enumerable.Range(1, PlayerNr).Any(s => IsHuman(s) && Plays(actor, s));

    /// <summary>The seat's name as every device shows it.</summary>
    private string NameOf(int seat)
    {
        var computer = seats.Values.FirstOrDefault(s => s.Computer && s.Number == seat);
        if (computer != null) return computer.Name;
        int holder = Holder(seat);
        return holder != 0 ? table.NicknameOf(holder) : seats.Values.FirstOrDefault(s => s.Number == seat)?.Name ?? "";
    }

    /// <summary>The names of the team's seats that the member plays.</summary>
    private IEnumerable<string> NamesPlayedBy(int actor, int team) =>
        Enumerable.Range(1, PlayerNr).Where(s => SeatRules.TeamOf(s) == team && Plays(actor, s)).Select(NameOf);

    /// <summary>The master client names a seat object it created for the computer, for a seat nobody has.</summary>
    private Verdict SetOfflinePlayerInfo(int sender, int viewId, int seatNr, string name)
    {
        if (sender != table.Master) return Verdict.Refuse("only the master client seats the computer");
        if (!seats.TryGetValue(viewId, out var seat) || table.OwnerOf(viewId) != sender || seat.Computer)
            return Verdict.Refuse($"object {viewId} is no new seat of the master client");
        if (seatNr < 1 || seatNr > PlayerNr || seats.Values.Any(s => s != seat && s.Number == seatNr))
            return Verdict.Refuse($"seat {seatNr} is no free seat of the table");
        if (!TableTexts.IsComputerName(name)) return Verdict.Refuse("a computer seat is named from the table's list");
        seat.Computer = true;
        seat.Number = seatNr;
        seat.Player = 0;
        seat.Name = name;
        TableChanged();
        return Verdict.Pass;
    }

    /// <summary>The master client hands a seat whose human left to the computer; it keeps its name.</summary>
    private Verdict InitOfflinePlayer(int sender, int seatNr)
    {
        if (sender != table.Master) return Verdict.Refuse("only the master client hands a seat to the computer");
        var seat = seats.Values.FirstOrDefault(s => s.Number == seatNr);
        if (seat == null || (!seat.Computer && table.Members.Contains(seat.Player)))
            return Verdict.Refuse($"seat {seatNr}'s player is at the table");
        seat.Computer = true;
        TableChanged();
        return Verdict.Pass;
    }

    /// <summary>Right after creating its seat object the member tells which seat it is, once: the one it claims, or none
    /// for a member watching without a seat. The number stays with the object whoever plays it later.</summary>
    private Verdict AnnounceSeat(int sender, SeatObject seat, int number)
    {
        if (seat.Announced) return Verdict.Refuse($"seat object {seat.ViewId} was announced already");
        if (seat.Player != sender || table.OwnerOf(seat.ViewId) != sender) return Verdict.Refuse("only a seat's creator announces it");
        if (number != SeatClaims.NoSeat && table.SeatClaimOf(sender) != number) return Verdict.Refuse($"the device does not claim seat {number}");
        seat.Announced = true;
        seat.Number = number;
        TableChanged();
        return Verdict.Pass;
    }

    /// <summary>The master client gives a seat the computer took over back to the player who left it and has come back
    /// into the room, once that player's device owns the seat object again; the cards still in its hand follow as soon
    /// as the player claims the seat.</summary>
    private Verdict ReturnSeat(int sender, int seatNr, int returner)
    {
        if (sender != table.Master) return Verdict.Refuse("only the master client gives a seat back");
        var seat = seats.Values.FirstOrDefault(s => s.Computer && s.Player != 0 && s.Number == seatNr);
        if (seat == null) return Verdict.Refuse($"seat {seatNr} is no player's seat the computer plays");
        if (!table.Members.Contains(returner) || table.FirstNumberOf(returner) != seat.FirstNumber)
            return Verdict.Refuse($"actor {returner} is not the player who left seat {seatNr}");
        if (table.OwnerOf(seat.ViewId) != returner) return Verdict.Refuse($"actor {returner} does not own seat {seatNr}'s object");
        seat.Computer = false;
        seat.Player = returner;
        TableChanged();
        return Verdict.Pass;
    }

    /// <summary>A seat's hand as <paramref name="method"/> carries it: its cards still in hand for the holder
    /// (<paramref name="reveal"/>), −1 for every slot otherwise, and for a played slot.</summary>
    private RpcEvent Hand(string method, int seat, bool reveal)
    {
        var args = new NetValue[1 + CardIds.HandSize];
        args[0] = NetValue.Of(seat);
        for (int slot = 0; slot < CardIds.HandSize; slot++)
            args[1 + slot] = NetValue.Of(reveal ? state.HandCard(seat, slot) : CardIds.None);
        return FromRoom(method, args);
    }
}
