using Brisolo.Protocol.Rooms;
using Brisolo.Server.Connections;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Rooms;

/// <summary>
/// A room as the room hub saw it being created, waiting for its creator's request to announce it. <see cref="Room"/>
/// tells, when asked, what can be announced of it: null once nobody could answer it any more.
/// </summary>
internal sealed record RoomCreation(RoomSession Creator, Func<ValueTask<RoomAnnouncement?>> Room, DateTimeOffset At);

/// <summary>How announcements find the creator's room and reach the players: on one server, its own room and connections.</summary>
internal interface IAnnouncedRooms
{
    /// <summary>The room <paramref name="creator"/> is in, for <see cref="RoomCreation.Room"/>; null outside a room.</summary>
    Func<ValueTask<RoomAnnouncement?>>? RoomOf(RoomSession creator);

    /// <summary>
    /// Tells every connected client of <paramref name="gameVersion"/>, except the creator's connection and those that
    /// switched announcements off.
    /// </summary>
    Task TellAsync(RoomAnnouncement announcement, string gameVersion, string creatorConnection);
}

/// <summary>The announcements of this server's own rooms to this server's own connections.</summary>
internal sealed class LocalAnnouncedRooms(SessionRegistry<RoomSession> sessions, ILogger<LocalAnnouncedRooms> log) : IAnnouncedRooms
{
    public Func<ValueTask<RoomAnnouncement?>>? RoomOf(RoomSession creator) =>
        creator.Room is { } room ? () => ValueTask.FromResult(room.Announcement()) : null;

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

    private readonly Lock _gate = new();
    private readonly Dictionary<string, RoomCreation> _latestByAddress = new(StringComparer.Ordinal);

    /// <summary>Remembers the creator's room as the one its address may have announced.</summary>
    public void RoomCreated(RoomSession creator)
    {
        if (rooms.RoomOf(creator) is not { } room)
            return;
        var now = clock.GetUtcNow();
        lock (_gate)
        {
            foreach (var (address, creation) in _latestByAddress)
            {
                if (now - creation.At > Window)
                    _latestByAddress.Remove(address);
            }

            _latestByAddress[creator.RemoteAddress] = new RoomCreation(creator, room, now);
        }
    }

    /// <summary>
    /// The room created last from <paramref name="address"/>, if that was within <see cref="Window"/> and it was
    /// not taken before; taking it means it will not be announced again.
    /// </summary>
    public RoomCreation? TakeRoomCreatedFrom(string address)
    {
        lock (_gate)
        {
            return _latestByAddress.Remove(address, out var creation) && clock.GetUtcNow() - creation.At <= Window
                ? creation
                : null;
        }
    }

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

        await rooms.TellAsync(announcement, creation.Creator.GameVersion!, creation.Creator.ConnectionId);
        return true;
    }
}
