using System.Reflection;
using Microsoft.AspNetCore.SignalR.Client;

namespace Brisolo.Server.Tests.Support;

/// <summary>Routes every method of a client contract to a receiver object, by the contract's method names.</summary>
public static class HubBinding
{
    public static void Bind<TClient>(HubConnection connection, TClient receiver) where TClient : class
    {
        foreach (var method in typeof(TClient).GetMethods())
        {
            var parameterTypes = method.GetParameters().Select(p => p.ParameterType).ToArray();
            connection.On(method.Name, parameterTypes, (args, state) => (Task)((MethodInfo)state).Invoke(receiver, args)!, method);
        }
    }
}
