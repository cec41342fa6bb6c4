using System.Reflection;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;

namespace Brisolo.Platform.Net;

/// <summary>Runs a remote call on the component of the carrier object whose <see cref="RemoteCallAttribute"/> method has that name
/// and fitting parameters. Unknown names and misfitting arguments are logged and dropped, and so are calls the carrier
/// does not take from their sender.</summary>
internal sealed class RemoteCallDispatcher(Logger log)
{
    private readonly Dictionary<(Type, string), MethodInfo[]> handlers = [];
    /// <summary>One line per sender and method is enough to find a misbehaving participant; a flood of them is not logged.</summary>
    private readonly HashSet<(int Sender, string Method)> refusalsLogged = [];

    /// <summary>Runs the call with <paramref name="sender"/> as the carrier's <see cref="NetworkView.Sender"/> meanwhile.</summary>
    public bool Dispatch(NetworkView view, string method, object?[] args, NetPlayer? sender)
    {
        foreach (var component in view.gameObject.Components.ToArray())
        {
            foreach (var handler in HandlersOf(component.GetType(), method))
            {
                if (!Fits(handler, args)) continue;
                // A handler may send calls of its own, which run here at once: each restores the sender of the one around it.
                var outer = view.Sender;
                view.Sender = sender;
                try { handler.Invoke(component, args); }
                catch (TargetInvocationException e)
                {
                    log.Error($"Remote call {method} on '{view.gameObject.Name}' failed", e.InnerException ?? e);
                }
                finally { view.Sender = outer; }
                return true;
            }
        }
        log.Warning($"Remote call {method}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))}) has no handler on '{view.gameObject.Name}' (view {view.ViewId}); dropped");
        return false;
    }

    /// <summary>Whether every component of the carrier that judges senders takes this call from this participant (null: the
    /// actor is not in the room).</summary>
    public bool Accepts(NetworkView view, string method, object?[] args, int senderActor, NetPlayer? sender)
    {
        var judges = view.gameObject.Components.OfType<IRemoteCallSenders>().ToArray();
        if (judges.Length == 0) return true;
        bool accepted;
        try { accepted = sender != null && judges.All(j => j.MaySend(sender, method, args)); }
        catch (Exception e)
        {
            log.Error($"Judging the sender of remote call {method} on '{view.gameObject.Name}' failed", e);
            accepted = false;
        }
        if (!accepted && refusalsLogged.Add((senderActor, method)))
            log.Warning($"Remote call {method} from {sender?.ToString() ?? $"actor {senderActor}, not in the room,"} refused on "
                + $"'{view.gameObject.Name}' (view {view.ViewId}): not that participant's to send; dropped, and so are its repeats");
        return accepted;
    }

    /// <summary>Actor numbers belong to one room.</summary>
    public void ForgetRefusals() => refusalsLogged.Clear();

    private MethodInfo[] HandlersOf(Type type, string method)
    {
        if (!handlers.TryGetValue((type, method), out var found))
        {
            found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == method && m.GetCustomAttribute<RemoteCallAttribute>() != null).ToArray();
            handlers[(type, method)] = found;
        }
        return found;
    }

    private static bool Fits(MethodInfo handler, object?[] args)
    {
        var parameters = handler.GetParameters();
        if (parameters.Length != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == null || args[i]!.GetType() != parameters[i].ParameterType) return false;
        return true;
    }
}
