/*
 * Stores an sbyte as a JSON number; ReadInteger admits only -128 to 127, so 200 throws instead of
 * wrapping negative.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class SByteHandler : JsonHandler<sbyte>
{
    public override sbyte Read(ref Utf8JsonReader reader, string field) =>
        (sbyte)JsonNumbers.ReadInteger(ref reader, field, sbyte.MinValue, sbyte.MaxValue, "a signed 8-bit integer");
    public override void Write(Utf8JsonWriter writer, sbyte value, WriteState state) => writer.WriteNumberValue(value);
}
