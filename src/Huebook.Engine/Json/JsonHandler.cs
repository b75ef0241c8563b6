using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>Reads and writes values of one type. Read is called with the reader on the value's first token
/// and leaves it on the value's last token.</summary>
internal abstract class JsonHandler
{
    public abstract Type Type { get; }
    public abstract object? ReadBoxed(ref Utf8JsonReader reader, string field);
    public abstract void WriteBoxed(Utf8JsonWriter writer, object? value, WriteState state);
}
