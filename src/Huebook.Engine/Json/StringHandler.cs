using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class StringHandler : JsonHandler<string>
{
    public override string Read(ref Utf8JsonReader reader, string field) => reader.TokenType switch
    {
        JsonTokenType.String => ReadText(ref reader, field),
        JsonTokenType.Null => null!,
        _ => throw JsonErrors.WrongKind(ref reader, field, "a string"),
    };

    // The reader checks a string's bytes only when it is decoded: invalid UTF-8 or a lone surrogate
    // escape surfaces here, and is as malformed as any other damage.
    private static string ReadText(ref Utf8JsonReader reader, string field)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new JsonFormatException(
                $"Field '{field}' holds a string at byte {reader.TokenStartIndex} that is not text: {e.Message}", field, e);
        }
    }

    // A null text is stored as the empty text, as the stored form has no notion of a missing string.
    public override void Write(Utf8JsonWriter writer, string value, WriteState state) => writer.WriteStringValue(value ?? "");
}
