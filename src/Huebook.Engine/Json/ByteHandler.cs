/*
 * Stores a byte as a JSON number. The narrowing cast relies on ReadInteger keeping to the limits
 * passed to it.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class ByteHandler : JsonHandler<byte>
{
    public override byte Read(ref Utf8JsonReader reader, string field) =>
        (byte)JsonNumbers.ReadInteger(ref reader, field, byte.MinValue, byte.MaxValue, "an unsigned 8-bit integer");
    public override void Write(Utf8JsonWriter writer, byte value, WriteState state) => writer.WriteNumberValue(value);
}
