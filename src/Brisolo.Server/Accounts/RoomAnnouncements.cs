using Microsoft.Extensions.Logging;

namespace Brisolo.Server.Accounts;

/// <summary>
/// Tells the connected copies of the app that a room was opened, when a client asks through the push trigger.
/// The seam for the in-app notice: replace <see cref="LoggedRoomAnnouncements"/> with an implementation that
/// reaches the room hub's clients.
/// </summary>
internal interface IRoomAnnouncements
{
    /// <param name="playersOnline">The server's own count of connected players, not the sender's claim.</param>
    void Announce(int playersOnline);
}

/// <summary>Only writes the announcement to the log, until the clients have a notice to show.</summary>
internal sealed class LoggedRoomAnnouncements(ILogger<LoggedRoomAnnouncements> log) : IRoomAnnouncements
{
    public void Announce(int playersOnline) =>
        log.LogInformation("room announcement: a room was opened, {Players} players online", playersOnline);
}
