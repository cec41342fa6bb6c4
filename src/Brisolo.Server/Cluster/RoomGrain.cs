using Orleans;
using Orleans.Runtime;
using System.Net;
using Brisolo.Protocol;
using ErrorCode = Brisolo.Protocol.ErrorCode;
using Brisolo.Protocol.Chat;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Chat;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Orleans.Placement;

namespace Brisolo.Server.Cluster;

/// <summary>
/// One room, held by the single server's room store: members from other nodes are sessions here whose outboxes collect
/// what the room posts. After each operation the collected notifications go out as one batch per node, in the order
/// the room posted them. The node's per-address bounds (rooms, buffered bytes, password tries) count the rooms it holds.
/// Its state lives only in memory: when its node goes, the room ends.
/// </summary>
[KeepAlive, PreferLocalPlacement]
internal sealed class RoomGrain(
    RoomServices services,
    PasswordGuard passwords,
    ClusterSettings settings,
    ILocalSiloDetails silo,
    IClusterMembershipService membership,
    TimeProvider clock,
    ILogger<RoomGrain> log) : Grain, IRoomGrain
{
    private static readonly OperationResult NotInRoom = OperationResult.Fail(ErrorCode.NotInRoom, "Not in a room.");

    /// <summary>Numbers this activation's batches apart from those of an earlier activation of the same room.</summary>
    private readonly Guid _stream = Guid.NewGuid();

    private readonly InMemoryRoomStore _store = new(services, passwords);
    private readonly ChatChannels _chat = new(services.ChatTickets, services.Limits);
    private readonly Dictionary<string, Member<RoomSession>> _members = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Member<ChatSession>> _chatters = new(StringComparer.Ordinal);
    private readonly Dictionary<INodeRelay, List<Outgoing>> _outgoing = [];
    private readonly Dictionary<INodeRelay, long> _sequences = [];
    private RoomSession? _lobbyWatch;
    private string _gameVersion = "";
    private string _name = "";
    private string _creatorAddress = AddressKey.Unknown;
    private RoomReport? _reported;
    private RoomListing? _listing;
    private long _reportVersion;
    private (object Messages, ClientCall[] Calls)? _lastTakenApart;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var period = ClusterTimes.RoomReportPeriod(settings);
        this.RegisterGrainTimer(async _ =>
        {
            await LetGoMembersOfGoneNodesAsync();
            await ReportAsync(force: true);
        }, period, period);
        return Task.CompletedTask;
    }

    /// <summary>
    /// When the node stops, or the cluster gives the room up: whatever it still holds goes back, and its members on
    /// every node are told that it ended, since nobody could answer them any more.
    /// </summary>
    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        if (_members.Count > 0)
        {
            log.LogWarning("Room \"{Room}\" ends with {Count} members in it: {Reason}", _name, _members.Count, reason);
            foreach (var node in _members.Values.GroupBy(m => m.Node))
                node.Key.RoomEnded(_name, [.. node.Select(m => m.Connection.Id)]).Ignore();
        }

        foreach (var member in _members.Values)
        {
            await _store.DisconnectAsync(member.Session);
            Release(member);
        }

        foreach (var chatter in _chatters.Values)
            Release(chatter);
        if (_lobbyWatch is not null)
        {
            await _store.DisconnectAsync(_lobbyWatch);
            services.Addresses.Release(_lobbyWatch.Address);
        }
    }

    /// <summary>
    /// Members whose node the cluster counts as gone cannot leave by themselves: their connections died with the node.
    /// They leave the room as a dropped connection does, so the others see them go and their seats come free.
    /// </summary>
    private async Task LetGoMembersOfGoneNodesAsync()
    {
        var cluster = membership.CurrentSnapshot;
        bool Gone(SiloAddress node) => cluster.GetSiloStatus(node) == SiloStatus.Dead;
        foreach (var (connection, member) in _members.Where(m => Gone(m.Value.NodeAddress)).ToList())
        {
            log.LogWarning("Member {Connection} of room \"{Room}\" was on node {Node}, which is gone; it leaves the room", connection, _name, member.NodeAddress);
            await Leave(connection, dropped: true);
        }

        foreach (var (connection, chatter) in _chatters.Where(c => Gone(c.Value.NodeAddress)).ToList())
        {
            _chatters.Remove(connection);
            _chat.Disconnect(chatter.Session);
            Release(chatter);
        }
    }

    public Task<RoomAnnouncement?> Announcement() =>
        Task.FromResult(_lobbyWatch?.Space is { } space && space.TryGetRoom(_name, out var room) ? room.Announcement() : null);

    public Task<RoomEntry> Create(RoomMember member, CreateRoomRequest request) =>
        Enter(member, request.Name, session =>
        {
            _creatorAddress = member.AddressKey;
            return _store.CreateRoomAsync(session, request);
        });

    public Task<RoomEntry> Join(RoomMember member, JoinRoomRequest request) =>
        Enter(member, request.Name, session => _store.JoinRoomAsync(session, request));

    public Task<RoomEntry> Rejoin(RoomMember member, RejoinRoomRequest request) =>
        Enter(member, request.Name, session => _store.RejoinRoomAsync(session, request));

    public Task<OperationResult> CanRejoin(string ticket) => Operate(() => ValueTask.FromResult(
        _lobbyWatch?.Space is { } space && space.TryGetRoom(_name, out var room)
            ? room.CanRejoin(ticket)
            : OperationResult.Fail(ErrorCode.RoomNotFound, "No such room.")));

    /// <summary>A member who leaves for good leaves the room before its session ends; a dropped one only ends it, which
    /// lets the room keep its place.</summary>
    public Task<OperationResult> Leave(string connection, bool dropped) => Operate(() => LeaveAsync(connection, dropped));

    /// <summary>
    /// Applies a member's operation. A member the room dropped meanwhile (one that made the others read more than it
    /// may) leaves the room at once, for good: its connection is on its node, out of the room's reach.
    /// </summary>
    public Task<OperationResult> Apply(string connection, RoomOperation operation) => Operate(async () =>
    {
        if (!_members.TryGetValue(connection, out var member))
            return NotInRoom;
        var result = await operation.ApplyTo(_store, member.Session);
        if (member.Connection.DropReason is { } dropped)
        {
            log.LogWarning("Member {Connection} of room \"{Room}\" {Reason}; it leaves the room", connection, _name, dropped);
            await LeaveAsync(connection, dropped: false);
        }

        return result;
    });

    public Task<OperationResult> SubscribeChat(ChatMember member, string channel, string ticket) => Operate(() =>
    {
        if (!_chatters.TryGetValue(member.Connection, out var chatter))
        {
            var connection = Connection("Chat", member.Connection, member.AddressKey);
            var outbox = new RelayOutbox<IChatClient>(this, member.Node, member.Connection, ClientHub.Chat);
            chatter = new Member<ChatSession>(new ChatSession(connection, outbox), connection, member.Node, member.NodeAddress);
        }

        var result = _chat.Subscribe(chatter.Session, channel, ticket);
        if (chatter.Session.Subscriptions.Count > 0)
            _chatters[member.Connection] = chatter;
        else
            Release(chatter);
        return ValueTask.FromResult(result);
    });

    public Task<OperationResult> UnsubscribeChat(string connection, string channel) => Operate(() =>
    {
        if (!_chatters.TryGetValue(connection, out var chatter))
            return ValueTask.FromResult(OperationResult.Fail(ErrorCode.NotSubscribed, "Not subscribed to that channel."));
        var result = _chat.Unsubscribe(chatter.Session, channel);
        if (chatter.Session.Subscriptions.Count == 0 && _chatters.Remove(connection))
            Release(chatter);
        return ValueTask.FromResult(result);
    });

    public Task<OperationResult> PublishChat(string connection, string channel, string text) => Operate(() =>
        ValueTask.FromResult(_chatters.TryGetValue(connection, out var chatter)
            ? _chat.Publish(chatter.Session, channel, text)
            : OperationResult.Fail(ErrorCode.NotSubscribed, "Not subscribed to that channel.")));

    /// <summary>Collects a notification for a member on <paramref name="node"/>; sent when the operation is done.</summary>
    private void Collect<TClient>(INodeRelay node, string connection, ClientHub hub, Notice<TClient> notice) where TClient : class
    {
        if (!_outgoing.TryGetValue(node, out var batch))
            _outgoing[node] = batch = [];
        if (batch.Count > 0 && ReferenceEquals(batch[^1].Messages, notice.Messages))
        {
            batch[^1].Connections.Add(connection);
            return;
        }

        // A notification to all goes to several nodes; its bytes are copied out once.
        if (_lastTakenApart is not { } last || !ReferenceEquals(last.Messages, notice.Messages))
            _lastTakenApart = last = (notice.Messages, ClientCalls.Of(notice));
        batch.Add(new Outgoing(hub, notice.Messages, notice.Bytes, last.Calls, [connection]));
    }

    private async Task<RoomEntry> Enter(RoomMember member, string roomName, Func<RoomSession, ValueTask<OperationResult>> enter)
    {
        var result = await Operate(async () =>
        {
            if (_members.ContainsKey(member.Connection))
                return OperationResult.Fail(ErrorCode.AlreadyInRoom, "Leave the current room first.");
            await WatchLobbyAsync(member.GameVersion, roomName);
            var connection = Connection("Room", member.Connection, member.AddressKey);
            var session = new RoomSession(connection, new RelayOutbox<IRoomClient>(this, member.Node, member.Connection, ClientHub.Room));
            var joined = new Member<RoomSession>(session, connection, member.Node, member.NodeAddress);
            await _store.ConnectAsync(session, new ConnectRequest { GameVersion = member.GameVersion, Nickname = member.Nickname });
            var entered = await enter(session);
            if (entered.IsOk)
            {
                _members[member.Connection] = joined;
                await BindChatTicketAsync(member);
                return entered;
            }

            await _store.DisconnectAsync(session);
            Release(joined);
            return entered;
        });
        return new RoomEntry(result, silo.SiloAddress);
    }

    /// <summary>The member's chat ticket, from the snapshot it is about to get, is made findable for its chat.</summary>
    private async Task BindChatTicketAsync(RoomMember member)
    {
        var snapshot = _outgoing[member.Node]
            .Where(o => o.Connections.Contains(member.Connection))
            .SelectMany(o => o.Messages)
            .Select(ClientCalls.SnapshotIn)
            .First(s => s is not null)!;
        await GrainFactory.GetGrain<IChatTicketGrain>(snapshot.ChatTicket).Bind(this.GetPrimaryKeyString());
    }

    private async ValueTask<OperationResult> LeaveAsync(string connection, bool dropped)
    {
        if (!_members.Remove(connection, out var member))
            return NotInRoom;
        var result = dropped ? OperationResult.Ok : await _store.LeaveRoomAsync(member.Session);
        await _store.DisconnectAsync(member.Session);
        Release(member);
        return result;
    }

    /// <summary>Runs one operation, then sends what it posted and tells the lobby what changed.</summary>
    private async Task<OperationResult> Operate(Func<ValueTask<OperationResult>> operation)
    {
        OperationResult result;
        try
        {
            result = await operation();
        }
        finally
        {
            _lastTakenApart = null;
            Send();
        }

        await ReportAsync(force: false);
        if (_members.Count == 0 && _chatters.Count == 0)
            DeactivateOnIdle(); // the room has ended, or never began
        return result;
    }

    private void Send()
    {
        foreach (var (node, batch) in _outgoing)
        {
            var sequence = _sequences.GetValueOrDefault(node);
            var last = !_members.Values.Any(m => m.Node.Equals(node)) && !_chatters.Values.Any(m => m.Node.Equals(node));
            if (last)
                _sequences.Remove(node);
            else
                _sequences[node] = sequence + 1;
            var notices = batch.Select(o => new RelayedNotice(o.Hub, o.Bytes, o.Calls, [.. o.Connections])).ToArray();
            node.Deliver(new RelayBatch(_stream, sequence, notices, last)).Ignore();
        }

        _outgoing.Clear();
    }

    /// <summary>
    /// The room's own lobby of the single server lists this one room: a session in it hears every change of the
    /// room's listing, which the cluster's lobby then shows.
    /// </summary>
    private async ValueTask WatchLobbyAsync(string gameVersion, string roomName)
    {
        if (_lobbyWatch is not null)
            return;
        (_gameVersion, _name) = (gameVersion, roomName);
        var connection = Connection("Room", "lobby", "unknown");
        _lobbyWatch = new RoomSession(connection, new ListingWatch(this));
        await _store.ConnectAsync(_lobbyWatch, new ConnectRequest { GameVersion = gameVersion, Nickname = "lobby" });
        await _store.JoinLobbyAsync(_lobbyWatch);
    }

    private async Task ReportAsync(bool force)
    {
        if (_lobbyWatch?.Space is not { } space)
            return;
        var exists = space.TryGetRoom(_name, out _);
        var listing = exists ? _listing : null;
        if (!force && _reported is { } reported && reported.Exists == exists && ReferenceEquals(reported.Listing, listing))
            return;
        _reportVersion = Math.Max(_reportVersion + 1, clock.GetUtcNow().UtcTicks);
        _reported = new RoomReport(_name, _reportVersion, exists, listing, _creatorAddress);
        try
        {
            await GrainFactory.GetGrain<ILobbyGrain>(_gameVersion).Report(_reported);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "Room \"{Room}\" could not report to the lobby; it tries again in {Period}", _name, ClusterTimes.RoomReportPeriod(settings));
        }
    }

    private ClientConnection Connection(string hub, string connectionId, string addressKey) =>
        new(hub, connectionId, services.Addresses.Hold(IpOf(addressKey)), static () => { },
            // The call rate is checked where the connection is, by its node's hub; its call bucket is never drawn from.
            services.Limits, clock);

    private void Release<TSession>(Member<TSession> member) => services.Addresses.Release(member.Connection.Address);

    /// <summary>The address key back as the address it was made of: the same key again for IPv4 and for a /64 network.</summary>
    private static IPAddress? IpOf(string addressKey) =>
        IPAddress.TryParse(addressKey.Split('/')[0], out var ip) ? ip : null;

    private sealed record Member<TSession>(TSession Session, ClientConnection Connection, INodeRelay Node, SiloAddress NodeAddress);

    private sealed record Outgoing(ClientHub Hub, IReadOnlyList<SerializedHubMessage> Messages, int Bytes, ClientCall[] Calls, List<string> Connections);

    private sealed class RelayOutbox<TClient>(RoomGrain room, INodeRelay node, string connection, ClientHub hub) : IOutbox<TClient>
        where TClient : class
    {
        public void Post(Notice<TClient> notice) => room.Collect(node, connection, hub, notice);

        public void Close()
        {
        }
    }

    /// <summary>Keeps the latest listing of the room from the room list updates its lobby posts.</summary>
    private sealed class ListingWatch(RoomGrain room) : IOutbox<IRoomClient>
    {
        public void Post(Notice<IRoomClient> notice)
        {
            foreach (var message in notice.Messages)
            {
                if (ClientCalls.RoomListIn(message) is not { } update)
                    continue;
                foreach (var listing in update.Rooms)
                    room._listing = listing.Removed ? null : listing;
            }
        }

        public void Close()
        {
        }
    }
}
