/*
 * Stores a long as a JSON number; the bounds span the whole type, so only ReadInteger's parsing
 * can reject a number.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class Int64Handler : JsonHandler<long>
{
    public override long Read(ref Utf8JsonReader reader, string field) =>
        JsonNumbers.ReadInteger(ref reader, field, long.MinValue, long.MaxValue, "a signed 64-bit integer");
    public override void Write(Utf8JsonWriter writer, long value, WriteState state) => writer.WriteNumberValue(value);
}
