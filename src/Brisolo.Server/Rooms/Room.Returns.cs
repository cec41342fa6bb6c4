using System.Security.Cryptography;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;

namespace Brisolo.Server.Rooms;

/// <summary>
/// Coming back after a dropped connection. While a room is closed (its players are at the table) nobody may join it,
/// so the place of a player whose connection drops is kept, under the return ticket that only that player's device
/// received. The ticket takes the place back once, as a new actor who keeps its first actor number, so the others know
/// who came back; a stranger who knows the room's name has no ticket. Opening the room again lets everyone in, and
/// the kept places go.
/// </summary>
internal sealed partial class Room
{
    private static readonly OperationResult NoPlaceKept =
        OperationResult.Fail(ErrorCode.NotAllowed, "The room keeps no place for this ticket.");

    /// <summary>Kept places by return ticket, in the order their players dropped out.</summary>
    private readonly OrderedDictionary<string, int> _keptPlaces = new(StringComparer.Ordinal);

    private static string NewReturnTicket() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// Enters the session again in the place its ticket names; without one, an open room takes it as any joiner. The
    /// room being closed or hidden keeps no returner out; being full or a wrong password does.
    /// </summary>
    public OperationResult Rejoin(RoomSession session, RejoinRoomRequest request)
    {
        lock (_gate)
        {
            if (_ended)
                return Ended();
            if (!_keptPlaces.TryGetValue(request.ReturnTicket, out var firstNumber))
                return _isOpen ? Join(session, request.Password) : NoPlaceKept;
            if (Entry(request.Password) is { } refused)
                return refused;
            _keptPlaces.Remove(request.ReturnTicket);
            Admit(session, created: false, firstNumber);
            return OperationResult.Ok;
        }
    }

    /// <summary>Whether the ticket would take a place back now.</summary>
    public OperationResult CanRejoin(string ticket)
    {
        lock (_gate)
        {
            return !_ended && _keptPlaces.ContainsKey(ticket)
                ? OperationResult.Ok
                : OperationResult.Fail(ErrorCode.RoomNotFound, $"The room \"{Name}\" keeps no place for this ticket.");
        }
    }

    /// <summary>
    /// Under the room's lock. Only a closed room keeps places: an open one takes anyone who comes. A room has at most
    /// as many kept places as players, the oldest giving way.
    /// </summary>
    private void KeepPlaceOf(Actor actor)
    {
        if (_isOpen)
            return;
        if (_keptPlaces.Count >= MaxPlayers)
            _keptPlaces.RemoveAt(0);
        _keptPlaces[actor.ReturnTicket] = actor.FirstNumber;
    }

    /// <summary>Under the room's lock: the room was opened again, and whoever dropped out may join as anyone can.</summary>
    private void ForgetKeptPlaces() => _keptPlaces.Clear();
}
