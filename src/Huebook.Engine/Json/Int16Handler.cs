/*
 * Stores a short as a JSON number; ReadInteger checks the range first, so 40000 throws instead of
 * wrapping in the cast.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class Int16Handler : JsonHandler<short>
{
    public override short Read(ref Utf8JsonReader reader, string field) =>
        (short)JsonNumbers.ReadInteger(ref reader, field, short.MinValue, short.MaxValue, "a signed 16-bit integer");
    public override void Write(Utf8JsonWriter writer, short value, WriteState state) => writer.WriteNumberValue(value);
}
