using Brisolo.Protocol;
using Brisolo.Protocol.Match;
using Brisolo.Protocol.Rooms;
using Brisolo.Refereeing;

namespace Brisolo.Platform.Net.Offline;

/// <summary>
/// One room of the <see cref="OfflineRooms"/>: its actors, properties, network objects and buffer of events, applied as
/// the server's rooms apply them (the sender's own calls, creations and scene loads go to the others; property changes
/// and flags to everyone), and while a match runs judged and dealt by the same <see cref="Referee"/>. What only a shared
/// server needs stays out: byte budgets and rate limits, the lobby's list, places kept for a dropped connection, chat
/// tickets. Called under <see cref="OfflineRooms.Gate"/>.
/// </summary>
internal sealed class OfflineRoom : IMatchTable
{
    private static readonly OperationResult NotInThisRoom = OperationResult.Fail(ErrorCode.NotInRoom, "Not in a room.");

    /// <summary>As long as the server lets a nickname be; a numbered duplicate is shortened to fit it.</summary>
    private const int MaxNicknameLength = 32;

    private readonly OfflineRooms rooms;
    private readonly List<Actor> actors = []; // ascending actor numbers: numbers only grow
    private readonly Dictionary<string, NetValue> properties;
    private readonly string[] lobbyKeys;
    private readonly string? password;
    private readonly Dictionary<int, NetworkObjectInfo> objects = [];
    /// <summary>Buffered creations (by view id) and calls in send order; replayed to every joiner.</summary>
    private readonly List<Buffered> buffer = [];
    private int nextActorNumber = 1;
    private int master;
    private bool isOpen;
    private bool isVisible;
    private string? scene;
    private Referee? referee;

    public OfflineRoom(OfflineRooms rooms, CreateRoomRequest request)
    {
        this.rooms = rooms;
        Name = request.Name;
        MaxPlayers = request.MaxPlayers;
        isOpen = request.IsOpen;
        isVisible = request.IsVisible;
        password = request.Password;
        properties = new Dictionary<string, NetValue>(request.Properties, StringComparer.Ordinal);
        lobbyKeys = [.. request.LobbyKeys];
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    /// <summary>The referee of the running match, null between matches.</summary>
    internal Referee? Referee => referee;

    public OperationResult Join(OfflineSession session, string? given)
    {
        if (!isOpen) return OperationResult.Fail(ErrorCode.RoomClosed, $"The room \"{Name}\" is closed.");
        if (actors.Count >= MaxPlayers) return OperationResult.Fail(ErrorCode.RoomFull, $"The room \"{Name}\" is full.");
        if (password != null && given != password) return OperationResult.Fail(ErrorCode.WrongPassword, "Wrong password.");
        Admit(session, created: false);
        return OperationResult.Ok;
    }

    public void Admit(OfflineSession session, bool created)
    {
        var actor = new Actor(nextActorNumber++, session, UniqueNickname(session.Nickname, self: null));
        actors.Add(actor);
        if (master == 0) master = actor.Number;
        session.Room = this;
        session.Client.OnJoinedRoom(Snapshot(actor, created));
        if (actor.Nickname != session.Nickname) session.Client.OnNicknameChanged(Renamed(actor));
        foreach (var e in buffer)
        {
            if (e.Call is { } call) session.Client.OnRpc(call);
            else session.Client.OnInstantiate(objects[e.ViewId]);
        }
        foreach (var other in Others(actor)) other.Session.Client.OnPlayerEntered(actor.ToInfo());
        referee?.MemberJoined(actor.Number);
        referee?.TableChanged();
    }

    /// <summary>The session leaves; <paramref name="told"/> false when it closed, so there is nobody to tell.</summary>
    public OperationResult Leave(OfflineSession session, bool told = true)
    {
        if (ActorOf(session) is not { } actor) return NotInThisRoom;
        actors.Remove(actor);
        session.Room = null;
        if (told) session.Client.OnLeftRoom();
        if (actors.Count == 0)
        {
            rooms.Remove(this);
            return OperationResult.Ok;
        }
        // The objects of an actor who left stay without an owner.
        foreach (var (id, o) in objects.Where(o => o.Value.Owner == actor.Number).ToList()) objects[id] = o with { Owner = 0 };
        if (master == actor.Number) master = actors[0].Number;
        var left = new PlayerLeft { ActorNumber = actor.Number, MasterActor = master };
        foreach (var other in actors) other.Session.Client.OnPlayerLeft(left);
        referee?.TableChanged();
        return OperationResult.Ok;
    }

    /// <summary>The sender's own properties, whole or not at all; a seat another actor holds is refused and heard of by nobody.</summary>
    public OperationResult SetPlayerProperties(OfflineSession session, Dictionary<string, NetValue> changes)
    {
        if (ActorOf(session) is not { } actor) return NotInThisRoom;
        if (changes.TryGetValue(SeatClaims.PropertyKey, out var claim) && SeatClaims.TakesSeat(claim)
            && actors.Find(a => a != actor && a.Properties.TryGetValue(SeatClaims.PropertyKey, out var held) && held == claim) is { } holder)
        {
            return OperationResult.Fail(ErrorCode.NotAllowed, $"Seat {claim.Int32} is taken by {holder.Nickname} (actor {holder.Number}).");
        }
        foreach (var (key, value) in changes)
        {
            if (value.Kind == NetValueKind.None) actor.Properties.Remove(key);
            else actor.Properties[key] = value;
        }
        var change = new PropertiesChanged { ActorNumber = actor.Number, Changes = new(changes, StringComparer.Ordinal) };
        foreach (var a in actors) a.Session.Client.OnPlayerPropertiesChanged(change);
        referee?.TableChanged();
        return OperationResult.Ok;
    }

    public OperationResult Rename(OfflineSession session, string nickname)
    {
        if (ActorOf(session) is not { } actor) return NotInThisRoom;
        actor.Nickname = UniqueNickname(nickname, actor);
        var renamed = Renamed(actor);
        foreach (var a in actor.Nickname == nickname ? Others(actor) : actors) a.Session.Client.OnNicknameChanged(renamed);
        return OperationResult.Ok;
    }

    /// <summary>Master client only: it decides when the table starts, which is when the room closes and hides.</summary>
    public OperationResult SetFlags(OfflineSession session, bool? open, bool? visible)
    {
        if (MasterOnly(session, "opens, closes, shows or hides the room") is { } refused) return refused;
        isOpen = open ?? isOpen;
        isVisible = visible ?? isVisible;
        var flags = new RoomFlags { IsOpen = isOpen, IsVisible = isVisible };
        foreach (var a in actors) a.Session.Client.OnRoomFlagsChanged(flags);
        return OperationResult.Ok;
    }

    public OperationResult LoadScene(OfflineSession session, string sceneName)
    {
        if (MasterOnly(session, "loads scenes for the room") is { } refused) return refused;
        scene = sceneName;
        foreach (var a in Others(ActorOf(session)!)) a.Session.Client.OnLoadScene(sceneName);
        return OperationResult.Ok;
    }

    /// <summary>An object owned by the sender, with an id from the sender's own range.</summary>
    public OperationResult Instantiate(OfflineSession session, InstantiateRequest request)
    {
        if (ActorOf(session) is not { } actor) return NotInThisRoom;
        int viewId = request.ViewId;
        if (ViewIds.ActorOf(viewId) != actor.Number || viewId % ViewIds.PerActor == 0)
            return OperationResult.Fail(ErrorCode.InvalidArgument, $"View id {viewId} is not in the range of actor {actor.Number}.");
        if (objects.ContainsKey(viewId)) return OperationResult.Fail(ErrorCode.ViewIdInUse, $"View id {viewId} is in use.");
        // A controller made by anyone but the master client would be a second table.
        if (request.ResourcePath == MatchCalls.ControllerTemplate && actor.Number != master)
            return OperationResult.Fail(ErrorCode.NotAllowed, "Only the master client creates the match controller.");
        var created = new NetworkObjectInfo { ViewId = viewId, ResourcePath = request.ResourcePath, Owner = actor.Number };
        objects.Add(viewId, created);
        buffer.Add(new Buffered(actor.Number, viewId, null));
        foreach (var a in Others(actor)) a.Session.Client.OnInstantiate(created);
        if (created.ResourcePath == MatchCalls.ControllerTemplate)
        {
            referee = new Referee(this, RoomMatchRules.Of(properties), viewId, rooms.Dealing.For(Name));
            foreach (var seat in objects.Values.Where(o => o.ResourcePath == MatchCalls.SeatTemplate)) referee.SeatObjectCreated(seat.ViewId);
        }
        else if (created.ResourcePath == MatchCalls.SeatTemplate) referee?.SeatObjectCreated(viewId);
        return OperationResult.Ok;
    }

    /// <summary>The owner or the master client destroys an object with its buffered creation and calls.</summary>
    public OperationResult Destroy(OfflineSession session, int viewId)
    {
        if (ActorOf(session) is not { } actor) return NotInThisRoom;
        if (Controlled(actor, viewId) is { } refused) return refused;
        objects.Remove(viewId);
        buffer.RemoveAll(e => e.ViewId == viewId);
        foreach (var a in Others(actor)) a.Session.Client.OnDestroy(viewId);
        if (referee?.ControllerView == viewId) referee = null;
        else referee?.ObjectDestroyed(viewId);
        return OperationResult.Ok;
    }

    public OperationResult TransferOwnership(OfflineSession session, int viewId, int newOwner)
    {
        if (ActorOf(session) is not { } actor) return NotInThisRoom;
        if (Controlled(actor, viewId) is { } refused) return refused;
        if (!actors.Exists(a => a.Number == newOwner)) return OperationResult.Fail(ErrorCode.InvalidArgument, $"Actor {newOwner} is not in the room.");
        if (referee?.TransferRefusal(viewId, newOwner) is { } refusal) return OperationResult.Fail(ErrorCode.NotAllowed, refusal);
        objects[viewId] = objects[viewId] with { Owner = newOwner };
        var change = new OwnershipChanged { ViewId = viewId, Owner = newOwner };
        foreach (var a in Others(actor)) a.Session.Client.OnOwnershipChanged(change);
        referee?.TableChanged();
        return OperationResult.Ok;
    }

    /// <summary>A call to the other actors, buffered; a match message meets the referee first, and refused it reaches nobody.</summary>
    public OperationResult Rpc(OfflineSession session, RpcRequest request)
    {
        if (ActorOf(session) is not { } actor) return NotInThisRoom;
        if (!ViewIds.IsSceneId(request.ViewId) && !objects.ContainsKey(request.ViewId))
            return OperationResult.Fail(ErrorCode.ObjectNotFound, $"No object with view id {request.ViewId}.");
        var call = new RpcEvent { Sender = actor.Number, ViewId = request.ViewId, Method = request.Method, Args = request.Args };
        if (referee?.Follows(call.ViewId) == true)
        {
            var verdict = referee.Take(actor.Number, call);
            if (verdict.Kind == Verdict.Kinds.Refused) return OperationResult.Fail(ErrorCode.NotAllowed, $"{call.Method} refused: {verdict.Reason}.");
            if (verdict.Kind == Verdict.Kinds.Routed) return OperationResult.Ok;
        }
        if (request.Buffering == RpcBuffering.LatestPerSender)
            buffer.RemoveAll(e => e.Call is { } earlier && earlier.Sender == call.Sender && earlier.ViewId == call.ViewId && earlier.Method == call.Method);
        buffer.Add(new Buffered(actor.Number, call.ViewId, call));
        foreach (var a in Others(actor)) a.Session.Client.OnRpc(call);
        return OperationResult.Ok;
    }

    /// <summary>One's own buffered calls, or anyone's (a leaver's too) for the master client.</summary>
    public OperationResult RemoveBufferedRpcs(OfflineSession session, int actorNumber)
    {
        if (ActorOf(session) is not { } actor) return NotInThisRoom;
        if (actorNumber != actor.Number && actor.Number != master)
            return OperationResult.Fail(ErrorCode.NotAllowed, "Only the master client removes the calls of others.");
        buffer.RemoveAll(e => e.Call != null && e.Sender == actorNumber);
        return OperationResult.Ok;
    }

    public OperationResult RemoveAllObjectsAndRpcs(OfflineSession session)
    {
        if (MasterOnly(session, "removes all objects") is { } refused) return refused;
        objects.Clear();
        referee = null;
        buffer.Clear();
        foreach (var a in Others(ActorOf(session)!)) a.Session.Client.OnAllObjectsRemoved();
        return OperationResult.Ok;
    }

    private OperationResult? MasterOnly(OfflineSession session, string what)
    {
        if (ActorOf(session) is not { } actor) return NotInThisRoom;
        return actor.Number == master ? null : OperationResult.Fail(ErrorCode.NotAllowed, $"Only the master client {what}.");
    }

    private OperationResult? Controlled(Actor actor, int viewId)
    {
        if (!objects.TryGetValue(viewId, out var target)) return OperationResult.Fail(ErrorCode.ObjectNotFound, $"No object with view id {viewId}.");
        return target.Owner != actor.Number && actor.Number != master
            ? OperationResult.Fail(ErrorCode.NotAllowed, $"Object {viewId} belongs to actor {target.Owner}.") : null;
    }

    private RoomSnapshot Snapshot(Actor receiver, bool created) => new()
    {
        Name = Name,
        ActorNumber = receiver.Number,
        MasterActor = master,
        MaxPlayers = MaxPlayers,
        IsOpen = isOpen,
        IsVisible = isVisible,
        Password = password,
        Properties = new Dictionary<string, NetValue>(properties, StringComparer.Ordinal),
        LobbyKeys = [.. lobbyKeys],
        Players = [.. actors.Select(a => a.ToInfo())],
        Scene = scene,
        Created = created,
        BufferedEvents = buffer.Count,
    };

    /// <summary>The name itself, or when another actor has it (in any letter case) the first free "Name (2)", "Name (3)", ….</summary>
    private string UniqueNickname(string wanted, Actor? self)
    {
        bool Taken(string name) => actors.Exists(a => a != self && string.Equals(a.Nickname, name, StringComparison.OrdinalIgnoreCase));
        if (!Taken(wanted)) return wanted;
        for (int number = 2; ; number++)
        {
            var suffix = $" ({number})";
            var name = wanted[..Math.Min(wanted.Length, Math.Max(1, MaxNicknameLength - suffix.Length))] + suffix;
            if (!Taken(name)) return name;
        }
    }

    private static NicknameChanged Renamed(Actor actor) => new() { ActorNumber = actor.Number, Nickname = actor.Nickname };

    private Actor? ActorOf(OfflineSession session) => actors.Find(a => a.Session == session);

    private Actor? Numbered(int number) => actors.Find(a => a.Number == number);

    private IEnumerable<Actor> Others(Actor actor) => actors.Where(a => a != actor).ToList();

    int IMatchTable.Master => master;

    IReadOnlyList<int> IMatchTable.Members => actors.ConvertAll(a => a.Number);

    int IMatchTable.OwnerOf(int viewId) => objects.TryGetValue(viewId, out var o) ? o.Owner : 0;

    int IMatchTable.SeatClaimOf(int actor) =>
        Numbered(actor)?.Properties.GetValueOrDefault(SeatClaims.PropertyKey) is { } claim && SeatClaims.TakesSeat(claim) ? claim.Int32 : SeatClaims.NoSeat;

    string IMatchTable.NicknameOf(int actor) => Numbered(actor)?.Nickname ?? "";

    /// <summary>Nobody comes back into a room here, so every member's first number is its own.</summary>
    int IMatchTable.FirstNumberOf(int actor) => actor;

    void IMatchTable.Send(IEnumerable<int> to, RpcEvent call)
    {
        foreach (int number in to) Numbered(number)?.Session.Client.OnRpc(call);
    }

    void IMatchTable.SendToAllBut(int except, RpcEvent call)
    {
        foreach (var a in actors.Where(a => a.Number != except).ToList()) a.Session.Client.OnRpc(call);
    }

    void IMatchTable.Keep(RpcEvent call, int payer) => buffer.Add(new Buffered(call.Sender, call.ViewId, call));

    /// <summary>A buffered creation (no call) or call.</summary>
    private sealed record Buffered(int Sender, int ViewId, RpcEvent? Call);

    private sealed class Actor(int number, OfflineSession session, string nickname)
    {
        public int Number { get; } = number;
        public OfflineSession Session { get; } = session;
        public string Nickname { get; set; } = nickname;
        public Dictionary<string, NetValue> Properties { get; } = new(StringComparer.Ordinal);

        public PlayerInfo ToInfo() => new()
        {
            ActorNumber = Number,
            Nickname = Nickname,
            FirstActorNumber = Number,
            Properties = new Dictionary<string, NetValue>(Properties, StringComparer.Ordinal),
        };
    }
}
