using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;
using Brisolo.Rules;

namespace Brisolo.Server.Match;

/// <summary>
/// The seats and who holds them. A human seat is held by the member that owns its object and claims its number; a
/// computer seat by the master client, which plays it. Whenever a seat comes to be held by another member (a leaver's
/// seat taken over, a master switch, a rejoin), that member is handed the cards still in the seat's hand, and nobody else.
/// </summary>
internal sealed partial class Referee
{
    /// <summary>A seat object of the match: the controller's partner on the table.</summary>
    private sealed class SeatObject(int viewId)
    {
        public int ViewId { get; } = viewId;

        /// <summary>The seat number: a computer's own, a human's its owner's claim (kept once the owner left); −1 unknown.</summary>
        public int Number { get; set; } = CardIds.None;

        public bool Computer { get; set; }

        /// <summary>What the table calls the seat: its owner's nickname while it had one, a computer's given name.</summary>
        public string Name { get; set; } = "";
    }

    private readonly Dictionary<int, SeatObject> seats = [];

    /// <summary>Who held each seat (index: seat number 1..4) when the referee last looked.</summary>
    private readonly int[] holders = new int[5];

    public void SeatObjectCreated(int viewId)
    {
        seats[viewId] = new SeatObject(viewId);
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
            // Only the member that created a human seat speaks for it: the master client that takes it over does not.
            int owner = table.OwnerOf(seat.ViewId);
            if (seat.Computer || owner == 0 || owner != ViewIds.ActorOf(seat.ViewId)) continue;
            int claim = table.SeatClaimOf(owner);
            if (claim is >= 1 and <= 4) seat.Number = claim;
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
            if (owner != 0 && owner == ViewIds.ActorOf(s.ViewId) && table.SeatClaimOf(owner) == seat) return owner;
        }
        return 0;
    }

    private bool Plays(int actor, int seat) => actor != 0 && Holder(seat) == actor;

    /// <summary>A human's seat object stays with that human while the human is at the table: the master client may take it
    /// over only once the human left, or it would take the seat's hand.</summary>
    public string? TransferRefusal(int viewId, int newOwner)
    {
        if (!seats.TryGetValue(viewId, out var seat) || seat.Computer) return null;
        int human = ViewIds.ActorOf(viewId);
        return newOwner != human && table.Members.Contains(human) ? $"seat object {viewId} belongs to its player, who is at the table" : null;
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
        seat.Name = name;
        TableChanged();
        return Verdict.Pass;
    }

    /// <summary>The master client hands a seat whose human left to the computer; it keeps its name.</summary>
    private Verdict InitOfflinePlayer(int sender, int seatNr)
    {
        if (sender != table.Master) return Verdict.Refuse("only the master client hands a seat to the computer");
        var seat = seats.Values.FirstOrDefault(s => s.Number == seatNr);
        if (seat == null || (!seat.Computer && table.Members.Contains(ViewIds.ActorOf(seat.ViewId))))
            return Verdict.Refuse($"seat {seatNr}'s player is at the table");
        seat.Computer = true;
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
