using System.Reflection;
using Brisolo.Protocol;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;

namespace Brisolo.Server.Connections;

/// <summary>
/// A notification for clients, serialised once for all its receivers, with its size on the wire. Most carry one
/// message; a joiner's replay carries a room's whole buffer.
/// </summary>
internal readonly record struct Notice<TClient>(int Bytes, IReadOnlyList<SerializedHubMessage> Messages) where TClient : class;

internal static class Notice
{
    /// <summary>The hub protocol the server's clients speak, with the options both ends agree on.</summary>
    public static IHubProtocol WireProtocol { get; } =
        new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = Wire.SerializerOptions }));

    public static Notice<TClient> Of<TClient, TPayload>(TPayload payload, Func<TClient, TPayload, Task> deliver) where TClient : class =>
        Serialised<TClient>(InvocationRecorder<TClient>.Record(client => deliver(client, payload)));

    /// <summary>A notification that carries nothing.</summary>
    public static Notice<TClient> Bare<TClient>(Func<TClient, Task> deliver) where TClient : class =>
        Serialised<TClient>(InvocationRecorder<TClient>.Record(deliver));

    /// <summary>
    /// Serialised for the wire protocol now, since its size is needed at once; a client of another protocol (JSON)
    /// gets its own serialisation on first use, shared by all its receivers too.
    /// </summary>
    private static Notice<TClient> Serialised<TClient>(HubMessage message) where TClient : class
    {
        var serialised = new SerializedHubMessage(message);
        return new Notice<TClient>(serialised.GetSerializedMessage(WireProtocol).Length, [serialised]);
    }
}

/// <summary>
/// Stands in for a client so that a typed notification such as <c>c =&gt; c.OnRpc(call)</c> becomes the hub message it
/// would send: notices keep the client contract's names and types, and are still serialised only once.
/// </summary>
internal class InvocationRecorder<TClient> : DispatchProxy where TClient : class
{
    private static readonly TClient Client = Create<TClient, InvocationRecorder<TClient>>();

    public static InvocationMessage Record(Func<TClient, Task> call) => ((Task<InvocationMessage>)call(Client)).Result;

    protected override object Invoke(MethodInfo? targetMethod, object?[]? args) =>
        Task.FromResult(new InvocationMessage(targetMethod!.Name, args ?? []));
}
