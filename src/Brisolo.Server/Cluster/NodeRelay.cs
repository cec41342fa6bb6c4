using Orleans;
using Orleans.Runtime;
using Orleans.Concurrency;
using Brisolo.Protocol.Chat;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Chat;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Cluster;

internal enum ClientHub
{
    Room,
    Chat,
}

/// <summary>A notification for some connections of one node, in the order the room posted it.</summary>
[GenerateSerializer, Immutable]
internal sealed record RelayedNotice(
    [property: Id(0)] ClientHub Hub, [property: Id(1)] int Bytes, [property: Id(2)] ClientCall[] Calls, [property: Id(3)] string[] Connections);

/// <summary>
/// What one operation of a room posted for the connections of one node. Batches of a room activation are numbered
/// per node, so the node delivers them in order whatever order they arrive in; the numbering ends with
/// <see cref="Last"/>, when the room has nobody on that node any more, and starts again from 0 if someone comes.
/// </summary>
[GenerateSerializer, Immutable]
internal sealed record RelayBatch(
    [property: Id(0)] Guid Stream, [property: Id(1)] long Sequence, [property: Id(2)] RelayedNotice[] Notices, [property: Id(3)] bool Last);

/// <summary>A node's receiver of what rooms anywhere in the cluster post for its connections: one per node.</summary>
internal interface INodeRelay : IGrainObserver
{
    [OneWay]
    Task Deliver(RelayBatch batch);

    /// <summary>A room opened somewhere in the cluster, for this node's connections of its game version.</summary>
    [OneWay]
    Task Announce(RoomAnnouncement announcement, string gameVersion, string creatorConnection);

    /// <summary>The room ended with these connections of this node in it, its state gone: they lose their connection.</summary>
    [OneWay]
    Task RoomEnded(string roomName, string[] connections);
}

/// <summary>Hands relayed notifications to the outboxes of this node's connections, each room's batches in order.</summary>
internal sealed class NodeRelay(
    SessionRegistry<RoomSession> rooms, SessionRegistry<ChatSession> chats, LocalAnnouncedRooms announcements, ILogger<NodeRelay> log) : INodeRelay
{
    /// <summary>Batches that may wait for a missing earlier one; beyond them the gap is given up, with a log line.</summary>
    private const int MaxWaiting = 256;

    private readonly Lock _gate = new();
    private readonly Dictionary<Guid, Stream> _streams = [];

    public Task Deliver(RelayBatch batch)
    {
        lock (_gate)
        {
            if (!_streams.TryGetValue(batch.Stream, out var stream))
                _streams[batch.Stream] = stream = new Stream();
            stream.Waiting[batch.Sequence] = batch;
            if (stream.Waiting.Count > MaxWaiting)
            {
                log.LogError("Room batches {From}..{To} never arrived; delivering the later ones", stream.Next, stream.Waiting.Keys.Min() - 1);
                stream.Next = stream.Waiting.Keys.Min();
            }

            while (stream.Waiting.Remove(stream.Next, out var next))
            {
                stream.Next++;
                foreach (var notice in next.Notices)
                    Post(notice);
                if (next.Last)
                    _streams.Remove(batch.Stream);
            }
        }

        return Task.CompletedTask;
    }

    public Task Announce(RoomAnnouncement announcement, string gameVersion, string creatorConnection)
    {
        announcements.Tell(announcement, gameVersion, creatorConnection);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Their app answers as it answers any lost connection: a notice, a try to rejoin, which finds no room, and back to
    /// the lobby. Leaving them connected would leave them at a table that answers nothing.
    /// </summary>
    public Task RoomEnded(string roomName, string[] connections)
    {
        foreach (var connection in connections)
        {
            if (!rooms.TryGet(connection, out var session))
                continue;
            log.LogWarning("Room \"{Room}\" ended under its member {Connection}; closing its connection", roomName, session.Connection);
            session.Connection.Drop($"its room \"{roomName}\" ended");
        }

        return Task.CompletedTask;
    }

    private void Post(RelayedNotice relayed)
    {
        if (relayed.Hub == ClientHub.Room)
        {
            var notice = ClientCalls.ToNotice<IRoomClient>(relayed.Bytes, relayed.Calls);
            foreach (var connection in relayed.Connections)
            {
                if (rooms.TryGet(connection, out var session))
                    session.Outbox.Post(notice);
            }
        }
        else
        {
            var notice = ClientCalls.ToNotice<IChatClient>(relayed.Bytes, relayed.Calls);
            foreach (var connection in relayed.Connections)
            {
                if (chats.TryGet(connection, out var session))
                    session.Outbox.Post(notice);
            }
        }
    }

    private sealed class Stream
    {
        public long Next { get; set; }

        public SortedDictionary<long, RelayBatch> Waiting { get; } = [];
    }
}
