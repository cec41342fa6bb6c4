using System.Collections.Concurrent;
using System.Diagnostics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;
using Brisolo.Protocol;
using Brisolo.Protocol.Chat;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Brisolo.Platform.Chat;

/// <summary>What the chat client reports; called from <see cref="ChatClient.Service"/> on the main thread.</summary>
public interface IChatClientListener
{
    void OnConnected();
    void OnDisconnected();
    void OnSubscribed(string channel, bool ok);
    /// <summary>Messages in order, each with its sender's nickname and actor number in the room.</summary>
    void OnGetMessages(string channel, IReadOnlyList<string> senders, IReadOnlyList<int> senderActors, IReadOnlyList<string> messages);
}

/// <summary>The chat service client: authenticate with a user id, subscribe to channels, publish, and a per-frame
/// <see cref="Service"/> call that hands over what arrived.</summary>
/// <param name="clock">Times the connection attempts for <see cref="CanRetry"/>; pass the device's clock. Without one
/// the client measures real time.</param>
/// <param name="serverReady">Awaited before a connection opens (<see cref="Device.ServerReady"/>); none by default.</param>
/// <param name="trust">Which https servers to believe (<see cref="Device.Trust"/>); the system's roots alone by default.</param>
public sealed class ChatClient(IChatClientListener listener, Logger log, Clock? clock = null, Func<Task>? serverReady = null, Net.ServerTrust? trust = null) : IDisposable
{
    private readonly ConcurrentQueue<Action> arrived = new();
    private readonly Stopwatch realTime = Stopwatch.StartNew();
    private HubConnection? hub;
    private Task sendChain = Task.CompletedTask;

    public bool IsConnected { get; private set; }
    public string UserId { get; private set; } = "";

    /// <summary>Seconds <see cref="CanRetry"/> keeps between the starts of two connection attempts.</summary>
    public double RetryInterval { get; set; } = 2.0;

    /// <summary>When <see cref="Connect"/> last started an attempt, in seconds on the client's clock; null before the first.</summary>
    public double? LastConnectAttempt { get; private set; }

    /// <summary>
    /// True when no connection is open or under way and the last attempt started at least <see cref="RetryInterval"/>
    /// ago. A failed attempt reports <see cref="IChatClientListener.OnDisconnected"/> at once, so a caller that
    /// reconnected right there would try an unreachable service in a tight loop; checking this (each frame, say)
    /// spaces the attempts instead.
    /// </summary>
    public bool CanRetry => hub == null && (LastConnectAttempt is not { } last || Now - last >= RetryInterval);

    private double Now => clock?.Now ?? realTime.Elapsed.TotalSeconds;

    public void Connect(string serverUrl, string userId, string? accountPass = null)
    {
        if (hub != null) Disconnect();
        UserId = userId;
        LastConnectAttempt = Now;
        var connection = hub = new HubConnectionBuilder()
            .WithUrl(serverUrl.TrimEnd('/') + Wire.ChatHubPath, o => trust?.Apply(o))
            .AddMessagePackProtocol(o => o.SerializerOptions = Wire.SerializerOptions)
            .Build();
        connection.On<ChatMessage>(nameof(IChatClient.OnMessage), m =>
        {
            arrived.Enqueue(() => listener.OnGetMessages(m.Channel, [m.Sender], [m.SenderActor], [m.Text]));
            return Task.CompletedTask;
        });
        connection.Closed += _ =>
        {
            arrived.Enqueue(() => Lost(connection));
            return Task.CompletedTask;
        };
        _ = Task.Run(async () =>
        {
            if (serverReady != null) await serverReady();
            try
            {
                await connection.StartAsync();
                var result = await connection.InvokeAsync<OperationResult>(nameof(IChatHub.Connect), new ChatConnectRequest { UserId = userId, AccountPass = accountPass });
                if (!result.IsOk) throw new InvalidOperationException(result.ToString());
                arrived.Enqueue(() => { if (hub == connection) { IsConnected = true; listener.OnConnected(); } });
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Warning($"Chat connection failed: {e.Message}");
                arrived.Enqueue(() => Lost(connection));
            }
        });
    }

    public void Subscribe(string channel, string ticket) =>
        Invoke(nameof(IChatHub.Subscribe), [channel, ticket], ok => listener.OnSubscribed(channel, ok));

    public void Unsubscribe(string channel) => Invoke(nameof(IChatHub.Unsubscribe), [channel], null);

    public void PublishMessage(string channel, string text) => Invoke(nameof(IChatHub.Publish), [channel, text], null);

    /// <summary>Delivers what arrived since the last call; the owner calls it once a frame.</summary>
    public void Service()
    {
        while (arrived.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { log.Error("Chat listener failed", e); }
        }
    }

    public void Disconnect()
    {
        var connection = hub;
        if (connection == null) return;
        hub = null;
        _ = connection.DisposeAsync();
        if (IsConnected) arrived.Enqueue(listener.OnDisconnected);
        IsConnected = false;
    }

    private void Lost(HubConnection connection)
    {
        if (hub != connection) return;
        hub = null;
        IsConnected = false;
        listener.OnDisconnected();
    }

    private void Invoke(string method, object[] args, Action<bool>? done)
    {
        var connection = hub;
        if (connection == null || !IsConnected)
        {
            log.Warning($"Chat {method} not sent: not connected");
            return;
        }
        // Chained, so messages reach the channel in the order they were published.
        sendChain = sendChain.ContinueWith(async _ =>
        {
            bool ok;
            try
            {
                var result = await connection.InvokeCoreAsync<OperationResult>(method, args);
                ok = result.IsOk;
                if (!ok) log.Warning($"Chat {method} refused: {result}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Warning($"Chat {method} failed: {e.Message}");
                ok = false;
            }
            if (done != null) arrived.Enqueue(() => done(ok));
        }, TaskScheduler.Default).Unwrap();
    }

    public void Dispose() => Disconnect();
}
