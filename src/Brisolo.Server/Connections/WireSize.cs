using Brisolo.Protocol;
using MessagePack;

namespace Brisolo.Server.Connections;

/// <summary>What a value takes on the wire: the measure of every memory bound, since clients choose the sizes.</summary>
internal static class WireSize
{
    public static int Of<T>(T value) => MessagePackSerializer.Serialize(value, Wire.SerializerOptions).Length;
}
