using System.Reflection;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;

namespace Brisolo.Platform.Net;

/// <summary>Runs a remote call on the component of the carrier object whose <see cref="RemoteCallAttribute"/> method has that name
/// and fitting parameters. Unknown names and misfitting arguments are logged and dropped.</summary>
internal sealed class RemoteCallDispatcher(Logger log)
{
    private readonly Dictionary<(Type, string), MethodInfo[]> handlers = [];

    public bool Dispatch(NetworkView view, string method, object?[] args)
    {
        foreach (var component in view.gameObject.Components.ToArray())
        {
            foreach (var handler in HandlersOf(component.GetType(), method))
            {
                if (!Fits(handler, args)) continue;
                try { handler.Invoke(component, args); }
                catch (TargetInvocationException e)
                {
                    log.Error($"Remote call {method} on '{view.gameObject.Name}' failed", e.InnerException ?? e);
                }
                return true;
            }
        }
        log.Warning($"Remote call {method}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))}) has no handler on '{view.gameObject.Name}' (view {view.ViewId}); dropped");
        return false;
    }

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
