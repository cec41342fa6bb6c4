namespace Brisolo.Server.Connections;

/// <summary>
/// Where a session's notifications go: its connection's <see cref="Outbox{TClient}"/> on this server, or, for a member
/// of a room held on another node, that node's relay.
/// </summary>
internal interface IOutbox<TClient> where TClient : class
{
    void Post(Notice<TClient> notice);

    void Close();
}
