using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

/// <summary>What every room of every game version shares.</summary>
internal sealed class RoomServices(ServerLimits limits, ChatTickets chatTickets, ClientAddresses addresses, Metrics.ServerMetrics metrics)
{
    private long _lastRoomId;

    public ServerLimits Limits { get; } = limits;

    public ChatTickets ChatTickets { get; } = chatTickets;

    public ClientAddresses Addresses { get; } = addresses;

    public Metrics.ServerMetrics Metrics { get; } = metrics;

    /// <summary>Bytes of all rooms' buffered events beyond their guaranteed shares together.</summary>
    public ByteBudget BufferedTotal { get; } = new(limits.MaxBufferedBytesTotal);

    /// <summary>A room's identity: unlike its name, no other room ever has it, in no game version.</summary>
    public long NewRoomId() => Interlocked.Increment(ref _lastRoomId);
}
