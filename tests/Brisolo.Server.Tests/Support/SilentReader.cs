using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Brisolo.Protocol;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;

namespace Brisolo.Server.Tests.Support;

/// <summary>
/// A room hub client that sends calls and never reads what the server sends it: the slowest reader there can be.
/// It speaks the hub protocol by hand, since a real client always reads. (The attack benchmarks use it too.)
/// </summary>
public sealed class SilentReader : IAsyncDisposable
{
    private static readonly MessagePackHubProtocol Protocol =
        new(Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = Wire.SerializerOptions }));

    private readonly ClientWebSocket _socket;
    private int _invocation;

    private SilentReader(ClientWebSocket socket) => _socket = socket;

    public static Task<SilentReader> ConnectAsync(RunningServer server) => ConnectAsync(server.Address);

    /// <summary>A reader of the server at <paramref name="server"/>, from <paramref name="source"/> when given (the attack benchmarks').</summary>
    public static async Task<SilentReader> ConnectAsync(Uri server, System.Net.IPAddress? source = null)
    {
        var socket = new ClientWebSocket();
        // A small receive buffer, so that what the server has sent waits on the server rather than in this socket.
        socket.Options.SetBuffer(1024, 1024);
        var hub = new Uri($"ws://{server.Authority}{Wire.RoomHubPath}");
        if (source is null)
            await socket.ConnectAsync(hub, CancellationToken.None);
        else
            await socket.ConnectAsync(hub, FromAddress.Invoker(source), CancellationToken.None);
        var reader = new SilentReader(socket);
        await socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e"),
            WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        return reader;
    }

    /// <summary>Sends a hub call; its answer is never read either.</summary>
    public Task SendAsync(string method, params object?[] args)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var id = Interlocked.Increment(ref _invocation).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Protocol.WriteMessage(new InvocationMessage(id, method, args), buffer);
        return _socket.SendAsync(buffer.WrittenMemory, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None).AsTask();
    }

    public ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
