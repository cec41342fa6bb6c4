using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using Brisolo.Protocol;
using Brisolo.Protocol.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Brisolo.Game.Tests.Match;

/// <summary>
/// A hostile player's tap on one device's room connection, between the app and the server: it logs every remote call
/// the device receives, as the wire carries it, and sends calls of its own on the device's connection, as that device
/// (the app never runs them). The server's answers to those go to the proxy, not to the app.
/// </summary>
internal sealed class WireProxy : IAsyncDisposable
{
    private const string OwnPrefix = "hostile-";
    private static readonly MessagePackHubProtocol Protocol =
        new(Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = Wire.SerializerOptions }));

    private readonly WebApplication app;
    private readonly Uri server;
    private readonly HttpClient http = new();
    private readonly Lock gate = new();
    private readonly List<RpcEvent> received = [];
    private readonly Dictionary<string, TaskCompletionSource<OperationResult>> answers = [];
    /// <summary>The device's room connection, on which the proxy sends its own calls.</summary>
    private ClientWebSocket? upstream;
    private readonly SemaphoreSlim sending = new(1, 1);
    private int nextId;

    private WireProxy(WebApplication app, Uri server)
    {
        this.app = app;
        this.server = server;
    }

    /// <summary>Where the device connects instead of the server.</summary>
    public string Url { get; private set; } = "";

    /// <summary>Every remote call that reached the device, in order.</summary>
    public IReadOnlyList<RpcEvent> Received
    {
        get
        {
            lock (gate) return [.. received];
        }
    }

    public static async Task<WireProxy> StartAsync(Uri server)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var proxy = new WireProxy(app, server);
        app.UseWebSockets();
        app.Run(proxy.HandleAsync);
        await app.StartAsync();
        proxy.Url = app.Urls.First();
        return proxy;
    }

    /// <summary>Sends a remote call on the device's connection, as the device; answers the server's verdict.</summary>
    public async Task<OperationResult> SendAsync(int viewId, string method, params NetValue[] args)
    {
        string id = OwnPrefix + Interlocked.Increment(ref nextId);
        var answer = new TaskCompletionSource<OperationResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate) answers[id] = answer;
        var buffer = new ArrayBufferWriter<byte>();
        Protocol.WriteMessage(new InvocationMessage(id, nameof(IRoomHub.Rpc), [new RpcRequest { ViewId = viewId, Method = method, Args = args }]), buffer);
        await ToServerAsync(buffer.WrittenMemory, WebSocketMessageType.Binary);
        return await answer.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private async Task HandleAsync(HttpContext context)
    {
        var target = new UriBuilder(server) { Path = context.Request.Path, Query = context.Request.QueryString.Value?.TrimStart('?') }.Uri;
        if (!context.WebSockets.IsWebSocketRequest)
        {
            // The negotiation: passed on as it is.
            using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), target) { Content = new StreamContent(context.Request.Body) };
            using var response = await http.SendAsync(request);
            context.Response.StatusCode = (int)response.StatusCode;
            context.Response.ContentType = response.Content.Headers.ContentType?.ToString();
            await response.Content.CopyToAsync(context.Response.Body);
            return;
        }
        using var device = await context.WebSockets.AcceptWebSocketAsync();
        using var up = new ClientWebSocket();
        await up.ConnectAsync(new UriBuilder(target) { Scheme = "ws" }.Uri, CancellationToken.None);
        if (context.Request.Path != Wire.RoomHubPath)
        {
            // The chat: passed on both ways as it is.
            var back = CopyAsync(up, device);
            await CopyAsync(device, up);
            await back;
            return;
        }
        upstream = up;
        var down = PumpDownAsync(up, device);
        await PumpUpAsync(device);
        await down;
    }

    private static async Task CopyAsync(WebSocket from, WebSocket to)
    {
        while (await ReceiveAsync(from) is { } message && to.State == WebSocketState.Open)
            await to.SendAsync(message.Bytes, message.Type, true, CancellationToken.None);
        if (to.State == WebSocketState.Open) await to.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
    }

    /// <summary>The device's calls go to the server unchanged.</summary>
    private async Task PumpUpAsync(WebSocket device)
    {
        while (await ReceiveAsync(device) is { } message) await ToServerAsync(message.Bytes, message.Type);
        await sending.WaitAsync();
        try { if (upstream!.State == WebSocketState.Open) await upstream.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None); }
        finally { sending.Release(); }
    }

    /// <summary>The server's messages are logged and go to the device, but for its answers to the proxy's own calls.</summary>
    private async Task PumpDownAsync(WebSocket up, WebSocket device)
    {
        bool handshake = true;
        while (await ReceiveAsync(up) is { } message)
        {
            var bytes = message.Bytes;
            var kept = new ArrayBufferWriter<byte>();
            if (handshake)
            {
                // The handshake's answer is JSON closed by a record separator; messages may follow it.
                int end = Array.IndexOf(bytes.ToArray(), (byte)0x1e) + 1;
                kept.Write(bytes.Span[..end]);
                bytes = bytes[end..];
                handshake = false;
            }
            var rest = new ReadOnlySequence<byte>(bytes);
            while (!rest.IsEmpty)
            {
                var before = rest;
                if (!Protocol.TryParseMessage(ref rest, Binder.Instance, out var parsed)) break;
                if (parsed is CompletionMessage { InvocationId: { } id } done && id.StartsWith(OwnPrefix, StringComparison.Ordinal))
                {
                    TaskCompletionSource<OperationResult>? answer;
                    lock (gate) answers.Remove(id, out answer);
                    answer?.TrySetResult(done.Result as OperationResult ?? OperationResult.Fail(ErrorCode.None, done.Error ?? ""));
                    continue;
                }
                if (parsed is InvocationMessage { Target: nameof(IRoomClient.OnRpc), Arguments: [RpcEvent call] })
                    lock (gate) received.Add(call);
                kept.Write(before.Slice(0, before.Length - rest.Length).ToArray());
            }
            if (kept.WrittenCount > 0 && device.State == WebSocketState.Open)
                await device.SendAsync(kept.WrittenMemory, message.Type, true, CancellationToken.None);
        }
        if (device.State == WebSocketState.Open) await device.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
    }

    private async Task ToServerAsync(ReadOnlyMemory<byte> bytes, WebSocketMessageType type)
    {
        await sending.WaitAsync();
        try { await upstream!.SendAsync(bytes, type, true, CancellationToken.None); }
        finally { sending.Release(); }
    }

    private static async Task<(ReadOnlyMemory<byte> Bytes, WebSocketMessageType Type)?> ReceiveAsync(WebSocket socket)
    {
        var whole = new ArrayBufferWriter<byte>();
        var part = new byte[16 * 1024];
        while (true)
        {
            WebSocketReceiveResult result;
            try { result = await socket.ReceiveAsync(part, CancellationToken.None); }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException) { return null; }
            if (result.MessageType == WebSocketMessageType.Close) return null;
            whole.Write(part.AsSpan(0, result.Count));
            if (result.EndOfMessage) return (whole.WrittenMemory, result.MessageType);
        }
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await app.DisposeAsync();
    }

    /// <summary>The types of the room hub's notifications, and of its answers.</summary>
    private sealed class Binder : IInvocationBinder
    {
        public static readonly Binder Instance = new();

        public Type GetReturnType(string invocationId) => typeof(OperationResult);

        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            typeof(IRoomClient).GetMethod(methodName)?.GetParameters().Select(p => p.ParameterType).ToArray() ?? [];

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}
