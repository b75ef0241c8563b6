/*
 * Stores a float through JsonNumbers: a number when finite, otherwise a string such as "NaN".
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class SingleHandler : JsonHandler<float>
{
    public override float Read(ref Utf8JsonReader reader, string field) => JsonNumbers.ReadSingle(ref reader, field);
    public override void Write(Utf8JsonWriter writer, float value, WriteState state) => JsonNumbers.WriteSingle(writer, value);
}
