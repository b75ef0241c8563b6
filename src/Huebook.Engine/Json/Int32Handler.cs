/*
 * Stores an int as a JSON number; ReadInteger rejects what lies outside the int range, so
 * 2147483648 throws instead of wrapping.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class Int32Handler : JsonHandler<int>
{
    public override int Read(ref Utf8JsonReader reader, string field) =>
        (int)JsonNumbers.ReadInteger(ref reader, field, int.MinValue, int.MaxValue, "a signed 32-bit integer");
    public override void Write(Utf8JsonWriter writer, int value, WriteState state) => writer.WriteNumberValue(value);
}
