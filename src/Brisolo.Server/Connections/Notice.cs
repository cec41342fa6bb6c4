using System.Buffers;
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

    /// <summary>A message kept only as its bytes in the wire protocol, as a buffered call is.</summary>
    public static SerializedHubMessage OnWire(ReadOnlyMemory<byte> wire) => new([new SerializedMessage(WireProtocol.Name, wire)]);

    /// <summary>
    /// A message known only by its wire bytes, read back into the call it carries, for a client of another protocol:
    /// rare enough (a JSON client's replay, a call relayed from another node) to be read again each time.
    /// </summary>
    public static SerializedHubMessage Parsed<TClient>(SerializedHubMessage message) where TClient : class
    {
        var bytes = new ReadOnlySequence<byte>(message.GetSerializedMessage(WireProtocol));
        return WireProtocol.TryParseMessage(ref bytes, ClientCallBinder<TClient>.Instance, out var parsed) && parsed is not null
            ? new SerializedHubMessage(parsed)
            : throw new InvalidDataException("A stored message does not read back as a client call.");
    }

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

/// <summary>The parameter types of the client contract's methods, to read its calls back from the wire.</summary>
internal sealed class ClientCallBinder<TClient> : IInvocationBinder where TClient : class
{
    public static ClientCallBinder<TClient> Instance { get; } = new();

    private readonly Dictionary<string, Type[]> _parameters = typeof(TClient).GetMethods()
        .ToDictionary(m => m.Name, m => m.GetParameters().Select(p => p.ParameterType).ToArray(), StringComparer.Ordinal);

    public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
        _parameters.TryGetValue(methodName, out var types) ? types : throw new InvalidDataException($"No client call named {methodName}.");

    public Type GetReturnType(string invocationId) => throw new InvalidDataException("Clients are sent calls, not results.");

    public Type GetStreamItemType(string streamId) => throw new InvalidDataException("Clients are sent no streams.");
}
