using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Connections;

/// <summary>
/// The notifications waiting for one connection, delivered strictly in the order posted.
/// Rooms post under their lock without waiting for the network; a client too slow to keep up
/// is disconnected instead of stalling everyone else in its room.
/// </summary>
internal sealed class Outbox<TClient> where TClient : class
{
    private readonly Channel<Func<TClient, Task>> _queue;
    private readonly TClient _client;
    private readonly Action _abort;
    private readonly ILogger _log;
    private readonly string _connectionId;
    private int _closed;

    public Outbox(TClient client, string connectionId, int capacity, Action abort, ILogger log)
    {
        _client = client;
        _connectionId = connectionId;
        _abort = abort;
        _log = log;
        _queue = Channel.CreateBounded<Func<TClient, Task>>(
            new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        _ = Task.Run(PumpAsync);
    }

    public void Post(Func<TClient, Task> delivery)
    {
        if (_queue.Writer.TryWrite(delivery) || Volatile.Read(ref _closed) != 0)
            return;
        _log.LogWarning("Connection {Connection} does not keep up with its notifications; disconnecting it", _connectionId);
        Close();
        _abort();
    }

    /// <summary>Stops accepting notifications; those already posted are still sent.</summary>
    public void Close()
    {
        Volatile.Write(ref _closed, 1);
        _queue.Writer.TryComplete();
    }

    private async Task PumpAsync()
    {
        await foreach (var delivery in _queue.Reader.ReadAllAsync())
        {
            try
            {
                await delivery(_client);
            }
            catch (Exception e)
            {
                _log.LogWarning(e, "Sending to connection {Connection} failed; disconnecting it", _connectionId);
                Close();
                _abort();
                return;
            }
        }
    }
}
