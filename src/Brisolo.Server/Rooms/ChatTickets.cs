using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Brisolo.Server.Rooms;

/// <summary>
/// Proof of room membership for the chat: each actor gets a random ticket when it enters a room,
/// revoked when it leaves. The chat admits a ticket only to the channel of that room.
/// </summary>
internal sealed class ChatTickets
{
    private readonly ConcurrentDictionary<string, string> _roomOfTicket = new(StringComparer.Ordinal);

    public string Issue(string roomName)
    {
        var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _roomOfTicket[ticket] = roomName;
        return ticket;
    }

    public void Revoke(string ticket) => _roomOfTicket.TryRemove(ticket, out _);

    public bool Admits(string? ticket, string channel) =>
        ticket is not null && _roomOfTicket.TryGetValue(ticket, out var room) && room == channel;
}
