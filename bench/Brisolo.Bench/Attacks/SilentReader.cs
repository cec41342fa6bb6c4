using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Brisolo.Protocol;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// A room hub client that sends its calls and never reads a byte of what the server sends it: the slowest reader
/// there can be. Speaks the hub protocol by hand, since a real client always reads.
/// </summary>
internal sealed class SilentReader : IAsyncDisposable
{
    private static readonly MessagePackHubProtocol Protocol =
        new(Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = Wire.SerializerOptions }));

    private readonly ClientWebSocket _socket;
    private int _invocation;

    private SilentReader(ClientWebSocket socket) => _socket = socket;

    public static async Task<SilentReader> ConnectAsync(Uri server, System.Net.IPAddress source)
    {
        var socket = new ClientWebSocket();
        var hub = new UriBuilder(new Uri(server, Wire.RoomHubPath)) { Scheme = "ws" }.Uri;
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
