/*
 * Builds the exceptions for values that do not suit their field, leaving the throw to the caller.
 * Position and token kind come from the reader's current token, so call these before it advances.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal static class JsonErrors
{
    public static JsonFormatException WrongKind(ref Utf8JsonReader reader, string field, string expected) =>
        new($"Field '{field}' expects {expected} but the JSON holds {Describe(reader.TokenType)} at byte {reader.TokenStartIndex}.", field);

    /// <summary>
    /// Covers numbers that are too large, too small or, for integer fields, fractional.
    /// </summary>
    public static JsonFormatException OutOfRange(ref Utf8JsonReader reader, string field, string expected) =>
        new($"Field '{field}' expects {expected} but the JSON number at byte {reader.TokenStartIndex} does not fit.", field);

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
