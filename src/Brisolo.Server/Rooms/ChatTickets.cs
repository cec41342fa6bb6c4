using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Brisolo.Server.Rooms;

/// <summary>
/// Proof of room membership for the chat: each actor gets a random ticket when it enters a room, revoked when it
/// leaves. A ticket belongs to one room, by the room's identity: the chat admits it only to the channel of that
/// room, never to another room's of the same name (in another game version), and a message sent under it carries
/// the nickname its actor has in the room. A chat connection can claim any user id, but it cannot speak for
/// someone whose ticket it does not hold.
/// </summary>
internal sealed class ChatTickets
{
    private readonly ConcurrentDictionary<string, Holder> _holders = new(StringComparer.Ordinal);

    public string Issue(Room room, Actor actor)
    {
        var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _holders[ticket] = new Holder(room.Id, room.Name, actor);
        return ticket;
    }

    public void Revoke(string ticket) => _holders.TryRemove(ticket, out _);

    public bool Admits(string? ticket, string channel) => HolderOf(ticket, channel) is not null;

    /// <summary>The ticket's room and actor, or null when the ticket does not admit to the channel.</summary>
    public Holder? HolderOf(string? ticket, string channel) =>
        ticket is not null && _holders.TryGetValue(ticket, out var holder) && holder.RoomName == channel ? holder : null;

    /// <summary>A room member's ticket: the channel is the room's name, the room's chat is known by its identity.</summary>
    public sealed record Holder(long RoomId, string RoomName, Actor Actor);
}
