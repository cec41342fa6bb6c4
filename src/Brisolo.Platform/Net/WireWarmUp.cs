using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brisolo.Platform.Services;
using Brisolo.Protocol;
using MessagePack;

namespace Brisolo.Platform.Net;

/// <summary>
/// Builds the MessagePack formatters of every wire contract before the first message needs them. The standard resolver
/// emits a formatter on the first use of each type, which left the first join of a room, the first chat line and the
/// first calls of a game waiting for code generation on the main thread's callbacks.
/// </summary>
public static class WireWarmUp
{
    /// <summary>Serialises and reads back an empty instance of each contract; call it once, away from the main thread.</summary>
    public static void Run(Logger log)
    {
        var watch = Stopwatch.StartNew();
        var contracts = typeof(Wire).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<MessagePackObjectAttribute>() != null && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToList();
        int failed = 0;
        foreach (var type in contracts)
        {
            try
            {
                var bytes = MessagePackSerializer.Serialize(type, RuntimeHelpers.GetUninitializedObject(type), Wire.SerializerOptions);
                MessagePackSerializer.Deserialize(type, bytes, Wire.SerializerOptions);
            }
            catch (MessagePackSerializationException e)
            {
                failed++;
                log.Warning($"The wire contract {type.Name} was not prepared ahead: {e.Message}");
            }
        }
        log.Info($"{contracts.Count - failed} wire contracts prepared in {watch.ElapsedMilliseconds} ms");
    }
}
