using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Connections;

/// <summary>
/// The notifications waiting for one connection, delivered strictly in the order posted. Rooms post under their
/// lock without waiting for the network: a post to an idle connection hands its message to the transport at once,
/// as SignalR's own group sends do, and whatever comes while a write waits for the network goes out after it,
/// together, in one write. What waits is bounded in bytes, for the connection and for its address: a client too slow
/// to keep up is disconnected early, instead of holding the memory of its room's traffic.
/// </summary>
internal sealed class Outbox<TClient> : IOutbox<TClient> where TClient : class
{
    /// <summary>What a waiting notification costs besides its bytes on the wire: its entry and message objects.</summary>
    private const int Overhead = 64;

    /// <summary>A write gathers waiting notifications up to this many bytes (one larger notification goes alone).</summary>
    private const int BatchBytes = 64 * 1024;

    private const int Open = 0;
    private const int Closed = 1;

    private readonly ConcurrentQueue<Waiting> _queue = new();

    /// <summary>The batch being written; only the one running pump touches it.</summary>
    private readonly List<SerializedHubMessage> _batch = [];

    private readonly IMessageWriter _writer;
    private readonly ClientConnection _connection;
    private readonly int _limit;
    private readonly ILogger _log;
    private long _pending;
    private int _state;

    /// <summary>1 while a pump writes out the queue; at most one does, so messages leave in order.</summary>
    private int _pumping;

    public Outbox(IMessageWriter writer, ClientConnection connection, int limit, ILogger log)
    {
        _writer = writer;
        _connection = connection;
        _limit = limit;
        _log = log;
    }

    public void Post(Notice<TClient> notice)
    {
        if (Volatile.Read(ref _state) != Open)
            return;
        var weight = notice.Bytes + Overhead;
        var pending = Interlocked.Add(ref _pending, weight);
        if (pending > _limit)
        {
            Interlocked.Add(ref _pending, -weight);
            Overflow(pending, $"the {_limit} bytes a connection may have waiting");
            return;
        }

        if (!_connection.Address.Pending.TryTake(weight))
        {
            Interlocked.Add(ref _pending, -weight);
            Overflow(pending, $"what its address {_connection.Address} may have waiting ({_connection.Address.Pending.Limit} bytes)");
            return;
        }

        _queue.Enqueue(new Waiting(notice.Messages, weight));
        if (Interlocked.CompareExchange(ref _pumping, 1, 0) == 0)
            _ = PumpAsync();
    }

    /// <summary>The connection is gone: nothing more is sent, and what waited gives its bytes back.</summary>
    public void Close()
    {
        Volatile.Write(ref _state, Closed);
    }

    private void Overflow(long pending, string bound)
    {
        if (Interlocked.Exchange(ref _state, Closed) != Open)
            return;
        _log.LogWarning("Connection {Connection} does not keep up with its notifications: {Pending} bytes would wait for it, over {Bound}; disconnecting it",
            _connection, pending, bound);
        _connection.Drop($"does not keep up: {pending} bytes of notifications would wait for it");
    }

    /// <summary>
    /// Writes until the queue is empty; runs on the posting thread until a write has to wait for the network. Once
    /// the connection is closed it only gives back the bytes of what waited.
    /// </summary>
    private async Task PumpAsync()
    {
        do
        {
            while (!_queue.IsEmpty)
            {
                long weight = 0;
                while (weight < BatchBytes && _queue.TryDequeue(out var waiting))
                {
                    _batch.AddRange(waiting.Messages);
                    weight += waiting.Weight;
                }

                try
                {
                    if (Volatile.Read(ref _state) == Open)
                        await _writer.WriteAsync(_batch);
                }
                catch (Exception e)
                {
                    Volatile.Write(ref _state, Closed);
                    _log.LogWarning(e, "Sending to connection {Connection} failed; disconnecting it", _connection);
                    _connection.Drop($"sending failed: {e.Message}");
                }
                finally
                {
                    _batch.Clear();
                    Release(weight);
                }
            }

            Interlocked.Exchange(ref _pumping, 0); // a full fence: the look at the queue below must come after it
        }
        // A post that came after the last look at the queue and before the pump stopped found it still running.
        while (!_queue.IsEmpty && Interlocked.CompareExchange(ref _pumping, 1, 0) == 0);
    }

    private void Release(long weight)
    {
        Interlocked.Add(ref _pending, -weight);
        _connection.Address.Pending.Give(weight);
    }

    private readonly record struct Waiting(IReadOnlyList<SerializedHubMessage> Messages, int Weight);
}
