/*
 * Stores a bool as the JSON literal true or false. A number, string or null is refused, so 0 and 1
 * do not pass.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class BooleanHandler : JsonHandler<bool>
{
    public override bool Read(ref Utf8JsonReader reader, string field) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw JsonErrors.WrongKind(ref reader, field, "true or false"),
    };

    public override void Write(Utf8JsonWriter writer, bool value, WriteState state) => writer.WriteBooleanValue(value);
}
