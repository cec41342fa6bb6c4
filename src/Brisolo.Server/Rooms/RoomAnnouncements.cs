using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Rooms;

/// <summary>
/// A room as the room hub saw it being created, waiting for its creator's request to announce it. <see cref="RoomKey"/>
/// names it in the store that holds it; <see cref="Room"/> tells, when asked, what can be announced of it: null once
/// nobody could answer it any more.
/// </summary>
internal sealed record RoomCreation(
    string GameVersion, string RoomKey, string CreatorConnection, Func<ValueTask<RoomAnnouncement?>> Room, DateTimeOffset At);

/// <summary>
/// How announcements find the creator's room, where an address's latest creation waits for its push request, and how
/// an announcement reaches the players: on one server, its own rooms, memory and connections.
/// </summary>
internal interface IAnnouncedRooms
{
    /// <summary>The creation of the room <paramref name="creator"/> is in, made <paramref name="at"/>; null outside a room.</summary>
    RoomCreation? CreationOf(RoomSession creator, DateTimeOffset at);

    /// <summary>Keeps <paramref name="creation"/> as the latest of <paramref name="address"/>, in place of an earlier one.</summary>
    ValueTask RememberAsync(string address, RoomCreation creation);

    /// <summary>The latest creation of <paramref name="address"/>, taken: it is not found again.</summary>
    ValueTask<RoomCreation?> TakeAsync(string address);

    /// <summary>
    /// Tells every connected client of <paramref name="gameVersion"/>, except the creator's connection and those that
    /// switched announcements off.
    /// </summary>
    Task TellAsync(RoomAnnouncement announcement, string gameVersion, string creatorConnection);
}

/// <summary>The announcements of this server's own rooms to this server's own connections.</summary>
internal sealed class LocalAnnouncedRooms(SessionRegistry<RoomSession> sessions, TimeProvider clock, ILogger<LocalAnnouncedRooms> log) : IAnnouncedRooms
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, RoomCreation> _latestByAddress = new(StringComparer.Ordinal);

    public RoomCreation? CreationOf(RoomSession creator, DateTimeOffset at) =>
        creator.Room is { } room
            ? new RoomCreation(creator.GameVersion!, room.Name, creator.ConnectionId, () => ValueTask.FromResult(room.Announcement()), at)
            : null;

    public ValueTask RememberAsync(string address, RoomCreation creation)
    {
        var now = clock.GetUtcNow();
        lock (_gate)
        {
            foreach (var (other, earlier) in _latestByAddress)
            {
                if (now - earlier.At > RoomAnnouncements.Window)
                    _latestByAddress.Remove(other);
            }

            _latestByAddress[address] = creation;
        }

        return ValueTask.CompletedTask;
    }

    public ValueTask<RoomCreation?> TakeAsync(string address)
    {
        lock (_gate)
            return ValueTask.FromResult(_latestByAddress.Remove(address, out var creation) ? creation : null);
    }

    public Task TellAsync(RoomAnnouncement announcement, string gameVersion, string creatorConnection)
    {
        Tell(announcement, gameVersion, creatorConnection);
        return Task.CompletedTask;
    }

    public void Tell(RoomAnnouncement announcement, string gameVersion, string creatorConnection)
    {
        var told = 0;
        var notice = Notice.Of<IRoomClient, RoomAnnouncement>(announcement, static (c, a) => c.OnRoomAnnounced(a));
        foreach (var session in sessions.All)
        {
            if (session.ConnectionId == creatorConnection || !session.WantsRoomAnnouncements || !session.IsConnected
                || session.GameVersion != gameVersion)
                continue;
            session.Outbox.Post(notice);
            told++;
        }

        log.LogInformation("Room announcement of \"{Room}\" went to {Told} connected clients", announcement.RoomName, told);
    }
}

/// <summary>
/// Tells the connected copies of the app that a room was opened. The push trigger that asks for it carries no
/// credentials, so it may announce only the room that its own address has just created, and that room only once:
/// nobody can make the server broadcast at will, nor announce somebody else's room.
/// </summary>
internal sealed class RoomAnnouncements(IAnnouncedRooms rooms, TimeProvider clock, ILogger<RoomAnnouncements> log)
{
    /// <summary>How long after its creation a room may still be announced.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(2);

    /// <summary>Remembers the creator's room as the one its address may have announced.</summary>
    public async ValueTask RoomCreatedAsync(RoomSession creator)
    {
        if (rooms.CreationOf(creator, clock.GetUtcNow()) is { } creation)
            await rooms.RememberAsync(creator.RemoteAddress, creation);
    }

    /// <summary>
    /// The room created last from <paramref name="address"/>, if that was within <see cref="Window"/> and it was
    /// not taken before; taking it means it will not be announced again.
    /// </summary>
    public async ValueTask<RoomCreation?> TakeRoomCreatedFromAsync(string address) =>
        await rooms.TakeAsync(address) is { } creation && clock.GetUtcNow() - creation.At <= Window ? creation : null;

    /// <summary>
    /// Tells every connected client of the room's game version, except its creator and those that switched
    /// announcements off. A room that nobody could join from the lobby any more is not announced.
    /// </summary>
    /// <returns>False when the room was not announced.</returns>
    public async Task<bool> AnnounceAsync(RoomCreation creation)
    {
        if (await creation.Room() is not { } announcement)
        {
            log.LogInformation("Room announcement dropped: the room is no longer open to the lobby");
            return false;
        }

        await rooms.TellAsync(announcement, creation.GameVersion, creation.CreatorConnection);
        return true;
    }
}
