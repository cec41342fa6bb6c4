using System.Threading.Channels;
using Brisolo.Platform.Services;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Platform.Net;

/// <summary>The SignalR connection to the room hub. Sends leave in the order they were made, one at a time.</summary>
internal sealed class RoomConnection : IDisposable
{
    private readonly HubConnection hub;
    private readonly Logger log;
    private readonly NetworkClient owner;
    /// <summary>
    /// SingleReader promises the channel that only one loop reads it, so Start must not be called
    /// twice.
    /// </summary>
    private readonly Channel<(string Method, object[] Args, Action<OperationResult> Done)> outbox =
        Channel.CreateUnbounded<(string, object[], Action<OperationResult>)>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// One token ends connecting, the call in progress and the wait for the next one.
    /// </summary>
    private readonly CancellationTokenSource stop = new();

    public RoomConnection(string serverUrl, Logger log, NetworkClient owner)
    {
        this.log = log;
        this.owner = owner;
        hub = new HubConnectionBuilder()
            .WithUrl(serverUrl.TrimEnd('/') + Wire.RoomHubPath, owner.Trust.Apply)
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();
        IRoomClient client = owner;
        hub.On<RoomListUpdate>(nameof(IRoomClient.OnRoomList), client.OnRoomList);
        hub.On<LobbyStatistics>(nameof(IRoomClient.OnLobbyStatistics), client.OnLobbyStatistics);
        hub.On<RoomSnapshot>(nameof(IRoomClient.OnJoinedRoom), client.OnJoinedRoom);
        hub.On(nameof(IRoomClient.OnLeftRoom), client.OnLeftRoom);
        hub.On<PlayerInfo>(nameof(IRoomClient.OnPlayerEntered), client.OnPlayerEntered);
        hub.On<PlayerLeft>(nameof(IRoomClient.OnPlayerLeft), client.OnPlayerLeft);
        hub.On<PropertiesChanged>(nameof(IRoomClient.OnPlayerPropertiesChanged), client.OnPlayerPropertiesChanged);
        hub.On<NicknameChanged>(nameof(IRoomClient.OnNicknameChanged), client.OnNicknameChanged);
        hub.On<RoomFlags>(nameof(IRoomClient.OnRoomFlagsChanged), client.OnRoomFlagsChanged);
        hub.On<NetworkObjectInfo>(nameof(IRoomClient.OnInstantiate), client.OnInstantiate);
        hub.On<int>(nameof(IRoomClient.OnDestroy), client.OnDestroy);
        hub.On<OwnershipChanged>(nameof(IRoomClient.OnOwnershipChanged), client.OnOwnershipChanged);
        hub.On<RpcEvent>(nameof(IRoomClient.OnRpc), client.OnRpc);
        hub.On(nameof(IRoomClient.OnAllObjectsRemoved), client.OnAllObjectsRemoved);
        hub.On<string>(nameof(IRoomClient.OnLoadScene), client.OnLoadScene);
        hub.On<RoomAnnouncement>(nameof(IRoomClient.OnRoomAnnounced), client.OnRoomAnnounced);
        hub.On(nameof(IRoomClient.OnServerClosing), client.OnServerClosing);
        hub.Closed += error =>
        {
            owner.ConnectionLost(this, error?.Message ?? "connection closed");
            return Task.CompletedTask;
        };
    }

    /// <summary>Opens the connection and registers; <paramref name="done"/> gets the answer (or a failure) on a worker thread.</summary>
    public void Start(ConnectRequest request, Action<OperationResult> done) => _ = Task.Run(async () =>
    {
        await owner.ServerReady;
        try
        {
            await hub.StartAsync(stop.Token);
            var result = await hub.InvokeAsync<OperationResult>(nameof(IRoomHub.Connect), request, stop.Token);
            done(result);
            // Starts after done, and only on success: a refused connection never sends its queued
            // calls.
            if (result.IsOk) await PumpOutbox();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"Connecting to the room service failed: {e.Message}");
            // Cancelling during StartAsync or Connect also ends here, so done can run for a
            // connection already disposed; the caller must check that it is still current, as
            // NetworkClient does.
            done(OperationResult.Fail(ErrorCode.NotConnected, e.Message));
        }
    });

    /// <summary>
    /// Does not wait or block, as the channel is unbounded. Once Dispose has completed the writer,
    /// the call is dropped and done does not run.
    /// </summary>
    public void Send(string method, object[] args, Action<OperationResult> done) => outbox.Writer.TryWrite((method, args, done));

    private async Task PumpOutbox()
    {
        await foreach (var (method, args, done) in outbox.Reader.ReadAllAsync(stop.Token))
        {
            // The next call is taken only after this one is answered, which keeps the order. A
            // failed call is reported through its own done and the loop goes on; cancellation ends
            // the loop without calling done.
            try { done(await hub.InvokeCoreAsync<OperationResult>(method, args, stop.Token)); }
            catch (OperationCanceledException) { return; }
            catch (Exception e)
            {
                log.Warning($"{method} failed: {e.Message}");
                done(OperationResult.Fail(ErrorCode.NotConnected, e.Message));
            }
        }
    }

    public void Dispose()
    {
        // Closes the outbox to new calls before cancelling the running one.
        outbox.Writer.TryComplete();
        stop.Cancel();
        // Dispose cannot await the hub's shutdown, so a continuation logs a failure that would
        // otherwise go unnoticed.
        _ = hub.DisposeAsync().AsTask().ContinueWith(t => log.Warning($"Closing the room connection: {t.Exception?.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
    }
}
