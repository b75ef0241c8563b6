/*
 * Stores a double as a JSON value, leaving both parsing and formatting to JsonNumbers so the two
 * stay matched.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class DoubleHandler : JsonHandler<double>
{
    public override double Read(ref Utf8JsonReader reader, string field) => JsonNumbers.ReadDouble(ref reader, field);
    public override void Write(Utf8JsonWriter writer, double value, WriteState state) => JsonNumbers.WriteDouble(writer, value);
}
