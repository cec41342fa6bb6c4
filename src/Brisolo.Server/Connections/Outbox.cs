using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Connections;

/// <summary>
/// The notifications waiting for one connection, delivered strictly in the order posted. Rooms post under their
/// lock without waiting for the network. What waits is bounded in bytes, for the connection and for its address:
/// a client too slow to keep up is disconnected early, instead of holding the memory of its room's traffic.
/// </summary>
internal sealed class Outbox<TClient> where TClient : class
{
    /// <summary>What a waiting notification costs besides its bytes on the wire: its delegate and closure.</summary>
    private const int Overhead = 64;

    private const int Open = 0;
    private const int Closed = 1;

    private readonly Channel<Waiting> _queue = Channel.CreateUnbounded<Waiting>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TClient _client;
    private readonly ClientConnection _connection;
    private readonly int _limit;
    private readonly ILogger _log;
    private long _pending;
    private int _state;

    public Outbox(TClient client, ClientConnection connection, int limit, ILogger log)
    {
        _client = client;
        _connection = connection;
        _limit = limit;
        _log = log;
        _ = Task.Run(PumpAsync);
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

        if (!_queue.Writer.TryWrite(new Waiting(notice.Deliver, weight)))
            Release(weight);
    }

    /// <summary>The connection is gone: nothing more is sent, and what waited gives its bytes back.</summary>
    public void Close()
    {
        Volatile.Write(ref _state, Closed);
        _queue.Writer.TryComplete();
    }

    private void Overflow(long pending, string bound)
    {
        if (Interlocked.Exchange(ref _state, Closed) != Open)
            return;
        _queue.Writer.TryComplete();
        _log.LogWarning("Connection {Connection} does not keep up with its notifications: {Pending} bytes would wait for it, over {Bound}; disconnecting it",
            _connection, pending, bound);
        _connection.Drop($"does not keep up: {pending} bytes of notifications would wait for it");
    }

    private async Task PumpAsync()
    {
        await foreach (var waiting in _queue.Reader.ReadAllAsync())
        {
            try
            {
                if (Volatile.Read(ref _state) == Open)
                    await waiting.Deliver(_client);
            }
            catch (Exception e)
            {
                Volatile.Write(ref _state, Closed);
                _queue.Writer.TryComplete();
                _log.LogWarning(e, "Sending to connection {Connection} failed; disconnecting it", _connection);
                _connection.Drop($"sending failed: {e.Message}");
            }
            finally
            {
                Release(waiting.Weight);
            }
        }
    }

    private void Release(int weight)
    {
        Interlocked.Add(ref _pending, -weight);
        _connection.Address.Pending.Give(weight);
    }

    private readonly record struct Waiting(Func<TClient, Task> Deliver, int Weight);
}
