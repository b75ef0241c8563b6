using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class StringHandler : JsonHandler<string>
{
    public override string Read(ref Utf8JsonReader reader, string field) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Null => null!,
        _ => throw JsonErrors.WrongKind(ref reader, field, "a string"),
    };

    // A null text is stored as the empty text, as the stored form has no notion of a missing string.
    public override void Write(Utf8JsonWriter writer, string value, WriteState state) => writer.WriteStringValue(value ?? "");
}
