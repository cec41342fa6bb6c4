using System.Buffers;
using Microsoft.AspNetCore.SignalR;

namespace Brisolo.Server.Connections;

/// <summary>Where an outbox's messages go.</summary>
internal interface IMessageWriter
{
    /// <summary>Writes the messages, in order, as one write; completes when they are handed to the transport.</summary>
    ValueTask WriteAsync(IReadOnlyList<SerializedHubMessage> batch);
}

/// <summary>
/// Writes to a hub connection: all messages of a batch in one write and one flush, instead of a write, a flush and a
/// wait for the connection's write lock for each. The hub protocols frame every message, so the client reads the
/// batch as the messages it holds. (The hubs do not allow stateful reconnects, whose resend buffer would count a
/// batch as one message.)
/// </summary>
internal sealed class HubConnectionWriter<TClient>(HubConnectionContext connection) : IMessageWriter where TClient : class
{
    /// <summary>One message, the usual case, goes straight through, without a state machine of its own.</summary>
    public ValueTask WriteAsync(IReadOnlyList<SerializedHubMessage> batch) =>
        batch.Count == 1 ? connection.WriteAsync(Readable(batch[0])) : WriteJoinedAsync(batch);

    private async ValueTask WriteJoinedAsync(IReadOnlyList<SerializedHubMessage> batch)
    {
        var protocol = connection.Protocol;
        var bytes = 0;
        var parts = new ReadOnlyMemory<byte>[batch.Count];
        for (var i = 0; i < parts.Length; i++)
            bytes += (parts[i] = Readable(batch[i]).GetSerializedMessage(protocol)).Length;
        var joined = ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            var at = 0;
            foreach (var part in parts)
            {
                part.Span.CopyTo(joined.AsSpan(at));
                at += part.Length;
            }

            await connection.WriteAsync(new SerializedHubMessage([new SerializedMessage(protocol.Name, joined.AsMemory(0, bytes))]));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(joined);
        }
    }

    /// <summary>A message kept only as wire bytes is read back for a client of another protocol.</summary>
    private SerializedHubMessage Readable(SerializedHubMessage message) =>
        message.Message is null && connection.Protocol.Name != Notice.WireProtocol.Name ? Notice.Parsed<TClient>(message) : message;
}
