/*
 * Stores a uint as a JSON number; the whole uint range fits ReadInteger's long bounds, so the
 * checked result casts without loss.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class UInt32Handler : JsonHandler<uint>
{
    public override uint Read(ref Utf8JsonReader reader, string field) =>
        (uint)JsonNumbers.ReadInteger(ref reader, field, uint.MinValue, uint.MaxValue, "an unsigned 32-bit integer");
    public override void Write(Utf8JsonWriter writer, uint value, WriteState state) => writer.WriteNumberValue(value);
}
