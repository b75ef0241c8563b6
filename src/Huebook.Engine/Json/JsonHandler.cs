using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>Per-call state while writing: nesting depth, so a reference cycle fails cleanly instead of overflowing the stack.</summary>
internal sealed class WriteState
{
    public const int MaxDepth = 64;
    public int Depth;
}

/// <summary>Reads and writes values of one type. Read is called with the reader on the value's first token
/// and leaves it on the value's last token.</summary>
internal abstract class JsonHandler
{
    public abstract Type Type { get; }
    public abstract object? ReadBoxed(ref Utf8JsonReader reader, string field);
    public abstract void WriteBoxed(Utf8JsonWriter writer, object? value, WriteState state);
}

internal abstract class JsonHandler<T> : JsonHandler
{
    public sealed override Type Type => typeof(T);
    public abstract T Read(ref Utf8JsonReader reader, string field);
    public abstract void Write(Utf8JsonWriter writer, T value, WriteState state);

    public sealed override object? ReadBoxed(ref Utf8JsonReader reader, string field) => Read(ref reader, field);
    public sealed override void WriteBoxed(Utf8JsonWriter writer, object? value, WriteState state) => Write(writer, (T)value!, state);
}

internal static class JsonErrors
{
    public static JsonFormatException WrongKind(ref Utf8JsonReader reader, string field, string expected) =>
        new($"Field '{field}' expects {expected} but the JSON holds {Describe(reader.TokenType)} at byte {reader.TokenStartIndex}.", field);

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
