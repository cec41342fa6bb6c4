using System.Security.Cryptography;
using System.Text;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

/// <summary>
/// One room: its actors, properties, network objects and buffer of events. Every operation takes the
/// room's lock, so operations apply one at a time, and every notification is posted to the receivers'
/// outboxes before the lock is released, so each receiver sees them in the order they were applied.
/// This file: creation, joining, leaving and delivery; the other operations (coming back after a drop among them) are
/// in the partial files.
/// </summary>
internal sealed partial class Room
{
    private static readonly OperationResult NotInThisRoom = OperationResult.Fail(ErrorCode.NotInRoom, "Not in a room.");

    private readonly Lock _gate = new();
    private readonly GameSpace _space;
    private readonly ClientAddress _creatorAddress;
    private readonly List<Actor> _actors = []; // ascending actor numbers: numbers only grow
    private readonly Dictionary<string, NetValue> _properties;
    private readonly string[] _lobbyKeys;
    private readonly string? _password;
    private int _nextActorNumber = 1;
    private int _master;
    private bool _isOpen;
    private bool _isVisible;
    private bool _listed;
    private bool _ended;

    private Room(GameSpace space, ClientAddress creatorAddress, CreateRoomRequest request)
    {
        _space = space;
        _creatorAddress = creatorAddress;
        Id = space.Services.NewRoomId();
        Name = request.Name;
        MaxPlayers = request.MaxPlayers;
        _isOpen = request.IsOpen;
        _isVisible = request.IsVisible;
        _password = request.Password;
        _properties = new Dictionary<string, NetValue>(request.Properties, StringComparer.Ordinal);
        _lobbyKeys = [.. request.LobbyKeys.Where(IsListable)];
        _bufferBytes = new BufferBudget(space.Limits, space.Services.BufferedTotal);
    }

    /// <summary>Unique across the server's life and all game versions, unlike <see cref="Name"/>.</summary>
    public long Id { get; }

    public string Name { get; }

    public int MaxPlayers { get; }

    public bool IsProtected => _password is not null;

    private ServerLimits Limits => _space.Limits;

    /// <summary>Creates the room with <paramref name="creator"/> as its first actor and master client.</summary>
    public static OperationResult Create(GameSpace space, RoomSession creator, CreateRoomRequest request)
    {
        var room = new Room(space, creator.Address, request);
        var listed = WireSize.Of(room.Listing(removed: false));
        if (listed > space.Limits.MaxLobbyListingBytes)
            return TextRules.Invalid($"The room's lobby entry takes {listed} bytes; at most {space.Limits.MaxLobbyListingBytes} are allowed.");
        if (!creator.Address.TryOpenRoom())
        {
            return OperationResult.Fail(ErrorCode.NotAllowed,
                $"An address may have at most {space.Limits.MaxRoomsPerAddress} rooms at a time.");
        }

        space.Services.Addresses.Hold(creator.Address);
        // Held while the room becomes findable, so nobody can enter it before its creator.
        lock (room._gate)
        {
            if (!space.TryAdd(room))
            {
                room.ReleaseCreator();
                return OperationResult.Fail(ErrorCode.RoomExists, $"A room named \"{request.Name}\" exists already.");
            }

            room.Admit(creator, created: true, firstNumber: 0);
            return OperationResult.Ok;
        }
    }

    public OperationResult Join(RoomSession session, string? password)
    {
        lock (_gate)
        {
            if (_ended)
                return Ended();
            if (!_isOpen)
                return OperationResult.Fail(ErrorCode.RoomClosed, $"The room \"{Name}\" is closed.");
            if (Entry(password) is { } refused)
                return refused;
            Admit(session, created: false, firstNumber: 0);
            return OperationResult.Ok;
        }
    }

    /// <summary>What keeps anyone out of the room, open or closed, or null: a full room, a wrong password.</summary>
    private OperationResult? Entry(string? password)
    {
        if (_actors.Count >= MaxPlayers)
            return OperationResult.Fail(ErrorCode.RoomFull, $"The room \"{Name}\" is full.");
        if (_password is not null && !PasswordMatches(password))
            return OperationResult.Fail(ErrorCode.WrongPassword, "Wrong password.");
        return null;
    }

    private OperationResult Ended() => OperationResult.Fail(ErrorCode.RoomNotFound, $"The room \"{Name}\" has ended.");

    /// <summary>The session leaves for good.</summary>
    public OperationResult Leave(RoomSession session) => Remove(session, dropped: false);

    /// <summary>The session's connection closed: it leaves, and a closed room keeps its place for its return ticket.</summary>
    public OperationResult Drop(RoomSession session) => Remove(session, dropped: true);

    private OperationResult Remove(RoomSession session, bool dropped)
    {
        lock (_gate)
        {
            if (ActorOf(session) is not { } actor)
                return NotInThisRoom;
            _actors.Remove(actor);
            _space.Services.Metrics.PlayerLeft();
            if (dropped)
                KeepPlaceOf(actor);
            session.Room = null;
            _space.Services.ChatTickets.Revoke(actor.ChatTicket);
            session.Outbox.Post(Notice.Bare<IRoomClient>(static c => c.OnLeftRoom()));

            if (_actors.Count == 0)
            {
                _ended = true;
                _space.Remove(this);
                Unbuffer(static _ => true);
                ReleaseCreator();
                PublishListing();
                return OperationResult.Ok;
            }

            OrphanObjectsOf(actor.Number);
            if (_master == actor.Number)
                _master = _actors[0].Number;
            ToAll(Notify(new PlayerLeft { ActorNumber = actor.Number, MasterActor = _master }, static (c, left) => c.OnPlayerLeft(left)));
            PublishListing();
            return OperationResult.Ok;
        }
    }

    /// <summary>Makes the session an actor; <paramref name="firstNumber"/> is the number of a returner's first entry, else 0.</summary>
    private void Admit(RoomSession session, bool created, int firstNumber)
    {
        var number = _nextActorNumber++;
        var actor = new Actor(number, session, UniqueNickname(session.Nickname, self: null), firstNumber == 0 ? number : firstNumber);
        actor.ChatTicket = _space.Services.ChatTickets.Issue(this, actor);
        actor.ReturnTicket = NewReturnTicket();
        _actors.Add(actor);
        _space.Services.Metrics.PlayerEntered();
        if (_master == 0)
            _master = actor.Number;
        session.Room = this;
        _space.Lobby.Leave(session);

        session.Outbox.Post(Notify(Snapshot(actor, created), static (c, snapshot) => c.OnJoinedRoom(snapshot)));
        if (actor.Nickname != session.Nickname)
            session.Outbox.Post(Renamed(actor));
        if (_buffer.Count > 0)
            session.Outbox.Post(Replay());
        ToOthers(actor, Notify(actor.ToInfo(), static (c, player) => c.OnPlayerEntered(player)));
        PublishListing();
    }

    private void ReleaseCreator()
    {
        _creatorAddress.CloseRoom();
        _space.Services.Addresses.Release(_creatorAddress);
    }

    private bool PasswordMatches(string? given) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(_password!));

    private RoomSnapshot Snapshot(Actor receiver, bool created) => new()
    {
        Name = Name,
        ActorNumber = receiver.Number,
        MasterActor = _master,
        MaxPlayers = MaxPlayers,
        IsOpen = _isOpen,
        IsVisible = _isVisible,
        Password = _password,
        Properties = new Dictionary<string, NetValue>(_properties, StringComparer.Ordinal),
        LobbyKeys = [.. _lobbyKeys],
        Players = [.. _actors.Select(a => a.ToInfo())],
        Scene = _scene,
        Created = created,
        ChatTicket = receiver.ChatTicket,
        ReturnTicket = receiver.ReturnTicket,
        BufferedEvents = _buffer.Count,
    };

    /// <summary>Tells the lobby when the room enters, changes in, or leaves its list.</summary>
    private void PublishListing()
    {
        var listed = !_ended && _isVisible && _isOpen && _actors.Count < MaxPlayers;
        if (listed || _listed)
            _space.Lobby.Publish(Listing(removed: !listed), _creatorAddress.Key);
        _listed = listed;
    }

    /// <summary>The room as the lobby shows it: its listed properties, but never its password, by key or by value.</summary>
    private RoomListing Listing(bool removed) => new()
    {
        Name = Name,
        PlayerCount = _actors.Count,
        MaxPlayers = MaxPlayers,
        IsProtected = _password is not null,
        Removed = removed,
        Properties = _lobbyKeys
            .Where(k => _properties.TryGetValue(k, out var value) && (_password is null || value.Text != _password))
            .ToDictionary(k => k, k => _properties[k], StringComparer.Ordinal),
    };

    /// <summary>
    /// What an announcement tells of the room; null when nobody could answer it: the room is out of the lobby's
    /// list (ended, full, closed or hidden, as a game against the computer is) or asks for a password.
    /// </summary>
    public RoomAnnouncement? Announcement()
    {
        lock (_gate)
        {
            return _listed && _password is null
                ? new RoomAnnouncement { RoomName = Name, PlayerCount = _actors.Count, MaxPlayers = MaxPlayers }
                : null;
        }
    }

    /// <summary>Keys that name a password ("roomPass") are never listed, whatever the client asks.</summary>
    private static bool IsListable(string key) => !key.Contains("pass", StringComparison.OrdinalIgnoreCase);

    private Actor? ActorOf(RoomSession session)
    {
        foreach (var actor in _actors)
        {
            if (actor.Session == session)
                return actor;
        }

        return null;
    }

    private bool IsActor(int actorNumber) => _actors.Exists(a => a.Number == actorNumber);

    private bool IsMaster(Actor actor) => actor.Number == _master;

    private static Notice<IRoomClient> Notify<T>(T payload, Func<IRoomClient, T, Task> deliver) => Notice.Of(payload, deliver);

    /// <summary>Posts to every actor; <paramref name="from"/> is the actor whose operation it tells of, if any.</summary>
    private void ToAll(Notice<IRoomClient> notice, Actor? from = null)
    {
        if (from is not null)
            ChargeFanOut(from, notice);
        foreach (var actor in _actors)
            actor.Session.Outbox.Post(notice);
    }

    private void ToOthers(Actor sender, Notice<IRoomClient> notice)
    {
        ChargeFanOut(sender, notice);
        foreach (var actor in _actors)
        {
            if (actor != sender)
                actor.Session.Outbox.Post(notice);
        }
    }

    /// <summary>
    /// Counts what the sender makes the others read, once for each of them, against its connection's fan-out budget.
    /// A sender that has used it up is dropped; what it sent last still goes out, so that the room stays in step.
    /// So no member can push out a slow reader of the room, the master client say, by making it fall behind.
    /// </summary>
    private void ChargeFanOut(Actor sender, Notice<IRoomClient> notice)
    {
        var bytes = (double)notice.Bytes * (_actors.Count - 1);
        if (bytes > 0 && !sender.Session.Connection.FanOut.TryTake(bytes))
            sender.Session.Connection.Drop($"made the others of its room read more than {Limits.FanOutBytesPerSecond} bytes a second");
    }
}
