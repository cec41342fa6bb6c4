using System.Collections.Frozen;
using System.Diagnostics.Metrics;
using Brisolo.Protocol;
using Brisolo.Server.Chat;
using Brisolo.Server.Connections;
using Brisolo.Server.Rooms;

namespace Brisolo.Server.Metrics;

/// <summary>
/// The server's own instruments, on the meter "Brisolo.Server": counters for events, gauges for levels. They cost a
/// check of a flag while nothing listens; <c>Metrics:Enabled</c> makes the Prometheus exporter listen
/// (<see cref="MetricsHosting"/>). The README's section on metrics says what each figure means.
/// </summary>
internal sealed class ServerMetrics
{
    public const string MeterName = "Brisolo.Server";

    private static readonly FrozenDictionary<ErrorCode, KeyValuePair<string, object?>> ReasonTags =
        Enum.GetValues<ErrorCode>().ToFrozenDictionary(c => c, ReasonTag);

    private readonly Counter<long> _deliveries;
    private readonly Counter<long> _refusedCalls;
    private readonly Counter<long> _chatLines;
    private readonly Counter<long> _logins;
    private readonly Counter<long> _rateLimited;
    private int _rooms;
    private int _playersInRooms;

    public ServerMetrics(IMeterFactory meters, SessionRegistry<RoomSession> roomConnections, SessionRegistry<ChatSession> chatConnections)
    {
        var meter = meters.Create(MeterName);
        meter.CreateObservableGauge("brisolo.connections", () => new[]
            {
                new Measurement<int>(roomConnections.Count, new KeyValuePair<string, object?>("hub", "room")),
                new Measurement<int>(chatConnections.Count, new KeyValuePair<string, object?>("hub", "chat")),
            },
            unit: "{connection}", description: "Open connections of the room hub and of the chat hub.");
        meter.CreateObservableGauge("brisolo.rooms.active", () => Volatile.Read(ref _rooms),
            unit: "{room}", description: "Rooms this server holds.");
        meter.CreateObservableGauge("brisolo.rooms.players", () => Volatile.Read(ref _playersInRooms),
            unit: "{player}", description: "Players in the rooms this server holds.");
        _deliveries = meter.CreateCounter<long>("brisolo.deliveries",
            unit: "{delivery}", description: "Notifications written to a client's connection, one per receiver.");
        _refusedCalls = meter.CreateCounter<long>("brisolo.calls.refused",
            unit: "{call}", description: "Hub calls the server refused, by reason.");
        _chatLines = meter.CreateCounter<long>("brisolo.chat.lines",
            unit: "{line}", description: "Chat lines published to a room's channel.");
        _logins = meter.CreateCounter<long>("brisolo.logins",
            unit: "{login}", description: "Log-in requests of the account service, by outcome.");
        _rateLimited = meter.CreateCounter<long>("brisolo.rate_limit.refusals",
            unit: "{request}", description: "Requests refused for a spent rate limit or a full waiting line, by limit.");
    }

    /// <summary>Rooms held right now.</summary>
    public int Rooms => Volatile.Read(ref _rooms);

    /// <summary>Players in rooms right now; for the shutdown, which waits while any are.</summary>
    public int PlayersInRooms => Volatile.Read(ref _playersInRooms);

    public void RoomOpened() => Interlocked.Increment(ref _rooms);

    public void RoomEnded() => Interlocked.Decrement(ref _rooms);

    public void PlayerEntered() => Interlocked.Increment(ref _playersInRooms);

    public void PlayerLeft() => Interlocked.Decrement(ref _playersInRooms);

    public void Delivered(int messages) => _deliveries.Add(messages);

    public void Refused(ErrorCode reason) =>
        _refusedCalls.Add(1, ReasonTags.TryGetValue(reason, out var tag) ? tag : ReasonTag(reason));

    public void ChatLine() => _chatLines.Add(1);

    /// <param name="outcome">"ok", "wrong", "paused", "busy" or "refused" (no valid token or form).</param>
    public void Login(string outcome) => _logins.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    /// <param name="limit">The account endpoints' group ("login", "register", …), "hashing" or "calls".</param>
    public void RateLimited(string limit) => _rateLimited.Add(1, new KeyValuePair<string, object?>("limit", limit));

    private static KeyValuePair<string, object?> ReasonTag(ErrorCode reason) => new("reason", reason.ToString());

    /// <summary>A writer that counts what it writes as deliveries.</summary>
    public IMessageWriter Counting(IMessageWriter writer) => new CountingWriter(writer, this);

    private sealed class CountingWriter(IMessageWriter inner, ServerMetrics metrics) : IMessageWriter
    {
        public ValueTask WriteAsync(IReadOnlyList<Microsoft.AspNetCore.SignalR.SerializedHubMessage> batch)
        {
            metrics.Delivered(batch.Count);
            return inner.WriteAsync(batch);
        }
    }
}
