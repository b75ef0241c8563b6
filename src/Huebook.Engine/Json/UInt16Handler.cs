/*
 * Stores a ushort as a JSON number; ReadInteger admits only 0 to 65535, so -1 throws instead of
 * becoming 65535.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class UInt16Handler : JsonHandler<ushort>
{
    public override ushort Read(ref Utf8JsonReader reader, string field) =>
        (ushort)JsonNumbers.ReadInteger(ref reader, field, ushort.MinValue, ushort.MaxValue, "an unsigned 16-bit integer");
    public override void Write(Utf8JsonWriter writer, ushort value, WriteState state) => writer.WriteNumberValue(value);
}
