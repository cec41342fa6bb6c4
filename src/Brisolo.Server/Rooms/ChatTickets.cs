using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Brisolo.Server.Rooms;

/// <summary>
/// Proof of room membership for the chat: each actor gets a random ticket when it enters a room,
/// revoked when it leaves. The chat admits a ticket only to the channel of that room, and a message
/// sent under a ticket carries the nickname its actor has in the room: a chat connection can claim
/// any user id, but it cannot speak for someone whose ticket it does not hold.
/// </summary>
internal sealed class ChatTickets
{
    private readonly ConcurrentDictionary<string, Holder> _holders = new(StringComparer.Ordinal);

    public string Issue(string roomName, int actorNumber, string nickname)
    {
        var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _holders[ticket] = new Holder(roomName, actorNumber, nickname);
        return ticket;
    }

    /// <summary>Follows a rename of the ticket's actor; a revoked ticket stays revoked.</summary>
    public void Rename(string ticket, string nickname)
    {
        if (_holders.TryGetValue(ticket, out var holder))
            _holders.TryUpdate(ticket, holder with { Nickname = nickname }, holder);
    }

    public void Revoke(string ticket) => _holders.TryRemove(ticket, out _);

    public bool Admits(string? ticket, string channel) => HolderOf(ticket, channel) is not null;

    /// <summary>The ticket's actor with its current nickname, or null when the ticket does not admit to the channel.</summary>
    public (int Actor, string Nickname)? HolderOf(string? ticket, string channel) =>
        ticket is not null && _holders.TryGetValue(ticket, out var holder) && holder.Room == channel ? (holder.Actor, holder.Nickname) : null;

    private sealed record Holder(string Room, int Actor, string Nickname);
}
