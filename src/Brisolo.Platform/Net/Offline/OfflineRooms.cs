using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Refereeing;

namespace Brisolo.Platform.Net.Offline;

/// <summary>
/// Rooms inside the app, for games against the computer: the room service's operations, buffering, callbacks, dealing
/// and refereeing, with no server. Every device of a process that is given the same instance meets in its rooms (a
/// headless run's observer joins the player's room so). One lock serialises every operation, and every notification is
/// handed to the receivers' clients under it, so each receiver hears them in the order they were applied.
/// </summary>
public sealed class OfflineRooms(Dealing dealing)
{
    private readonly Dictionary<string, OfflineRoom> rooms = new(StringComparer.Ordinal);
    private int sessions;

    /// <summary>Deals from the operating system's cryptographic source, as the server does.</summary>
    public OfflineRooms() : this(new Dealing(repeatableSeed: null)) { }

    internal Lock Gate { get; } = new();

    internal Dealing Dealing { get; } = dealing;

    /// <summary>A new client of these rooms; its notifications go to <paramref name="client"/>.</summary>
    internal OfflineSession Open(IRoomClient client)
    {
        lock (Gate) sessions++;
        return new OfflineSession(this, client);
    }

    internal void Closed(OfflineSession session)
    {
        lock (Gate)
        {
            session.Room?.Leave(session, told: false);
            sessions--;
        }
    }

    internal LobbyStatistics Statistics() => new() { PlayersOnline = sessions, Rooms = rooms.Count };

    internal bool TryGet(string name, out OfflineRoom room) => rooms.TryGetValue(name, out room!);

    internal OperationResult Create(OfflineSession creator, CreateRoomRequest request)
    {
        if (rooms.ContainsKey(request.Name))
            return OperationResult.Fail(ErrorCode.RoomExists, $"A room named \"{request.Name}\" exists already.");
        var room = new OfflineRoom(this, request);
        rooms.Add(room.Name, room);
        room.Admit(creator, created: true);
        return OperationResult.Ok;
    }

    internal void Remove(OfflineRoom room) => rooms.Remove(room.Name);
}
