using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Brisolo.Server.Connections;

/// <summary>The session of every open connection of one hub, by connection id.</summary>
internal sealed class SessionRegistry<TSession> where TSession : class
{
    private readonly ConcurrentDictionary<string, TSession> _sessions = new();

    /// <summary>Open connections of the hub.</summary>
    public int Count => _sessions.Count;

    /// <summary>The sessions open at this moment.</summary>
    public IEnumerable<TSession> All => _sessions.Values;

    public void Add(string connectionId, TSession session) => _sessions[connectionId] = session;

    public bool TryGet(string connectionId, [MaybeNullWhen(false)] out TSession session) =>
        _sessions.TryGetValue(connectionId, out session);

    public bool TryRemove(string connectionId, [MaybeNullWhen(false)] out TSession session) =>
        _sessions.TryRemove(connectionId, out session);
}
