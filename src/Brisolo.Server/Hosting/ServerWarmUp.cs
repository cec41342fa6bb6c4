using System.Diagnostics;
using System.Net;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;
using MessagePack;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server;

/// <summary>
/// Prepares, before the first client, what a process would otherwise build on a client's first requests: the
/// MessagePack formatter of every wire contract (the standard resolver emits each on its first use) and the compiled
/// code of a room's life, from creation to a late join with its replay. Both left the first late joiner of a process
/// waiting. The rehearsal runs in-process, through the room store, in a game version no client can name.
/// </summary>
internal sealed class ServerWarmUp(
    IRoomStore store, SessionRegistry<RoomSession> sessions, ClientAddresses addresses, ServerLimits limits, TimeProvider clock, ILogger<ServerWarmUp> log)
{
    /// <summary>A control character makes it a version that the hub refuses from every client.</summary>
    private const string GameVersion = "\u0001warm-up";

    /// <summary>
    /// This process's own: the nodes of a cluster share their rooms and may warm up at the same time. Its sessions are
    /// open connections as the hub's are (a cluster node lets go of a room member whose connection is not open), and
    /// named as no hub connection is.
    /// </summary>
    private readonly string _name = "warm-up-" + Guid.NewGuid().ToString("N");

    public async Task RunAsync()
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var contracts = PrepareContracts();
            await RehearseLateJoinAsync();
            log.LogInformation("Prepared {Contracts} wire contracts and a late join in {Milliseconds} ms", contracts, watch.ElapsedMilliseconds);
        }
        catch (Exception e)
        {
            // Nothing is lost but time: what the warm-up did not prepare, the first client's requests prepare.
            log.LogWarning(e, "Warming up the server failed after {Milliseconds} ms", watch.ElapsedMilliseconds);
        }
    }

    /// <summary>Writes each contract as a hub message argument and reads it back.</summary>
    private static int PrepareContracts()
    {
        var contracts = typeof(Wire).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<MessagePackObjectAttribute>() != null && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToList();
        foreach (var type in contracts)
        {
            var value = RuntimeHelpers.GetUninitializedObject(type);
            new SerializedHubMessage(new InvocationMessage(type.Name, [value])).GetSerializedMessage(Notice.WireProtocol);
            MessagePackSerializer.Deserialize(type, MessagePackSerializer.Serialize(type, value, Wire.SerializerOptions), Wire.SerializerOptions);
        }

        return contracts.Count;
    }

    private async Task RehearseLateJoinAsync()
    {
        var address = addresses.Hold(IPAddress.None);
        var host = Session("host", address);
        var joiner = Session("joiner", address);
        try
        {
            var seat = ViewIds.For(1, 1);
            var call = new RpcRequest { ViewId = seat, Method = "RPC_WarmUp", Args = [NetValue.Of(1), NetValue.Of(true), NetValue.Of("warm")] };
            await Expect(store.ConnectAsync(host, new ConnectRequest { GameVersion = GameVersion, Nickname = "host" }));
            await Expect(store.CreateRoomAsync(host, new CreateRoomRequest { Name = _name, MaxPlayers = 2 }));
            await Expect(store.InstantiateAsync(host, new InstantiateRequest { ViewId = seat, ResourcePath = "WarmUp" }));
            await Expect(store.RpcAsync(host, call));
            await Expect(store.RpcAsync(host, call with { Buffering = RpcBuffering.LatestPerSender }));
            await Expect(store.SetPlayerPropertiesAsync(host, new Dictionary<string, NetValue> { ["warm"] = NetValue.Of(1) }));

            await Expect(store.ConnectAsync(joiner, new ConnectRequest { GameVersion = GameVersion, Nickname = "joiner" }));
            await Expect(store.JoinLobbyAsync(joiner));
            await Expect(store.JoinRoomAsync(joiner, new JoinRoomRequest { Name = _name }));
            await Expect(store.RpcAsync(joiner, call));
            await Expect(store.LeaveRoomAsync(joiner));
        }
        finally
        {
            foreach (var session in new[] { joiner, host })
            {
                sessions.TryRemove(session.ConnectionId, out _);
                await store.DisconnectAsync(session);
                session.Outbox.Close();
            }

            addresses.Release(address);
        }
    }

    private RoomSession Session(string role, ClientAddress address)
    {
        var connection = new ClientConnection("Room", $"{_name}-{role}", address, static () => { }, limits, clock);
        var session = new RoomSession(connection, new Outbox<IRoomClient>(new SerialisingWriter(), connection, limits.MaxPendingBytesPerConnection, log));
        sessions.Add(connection.Id, session);
        return session;
    }

    private static async ValueTask Expect(ValueTask<OperationResult> operation)
    {
        var result = await operation;
        if (!result.IsOk)
            throw new InvalidOperationException(result.ToString());
    }

    /// <summary>Serialises what a client would get, and sends it nowhere.</summary>
    private sealed class SerialisingWriter : IMessageWriter
    {
        public ValueTask WriteAsync(IReadOnlyList<SerializedHubMessage> batch)
        {
            foreach (var message in batch)
                message.GetSerializedMessage(Notice.WireProtocol);
            return ValueTask.CompletedTask;
        }
    }
}
