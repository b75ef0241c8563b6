/*
 * Stores a List as a JSON array, passing each item to the element handler under the list's own
 * field name.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>A null list is stored as an empty array.</summary>
internal sealed class ListHandler<TElement> : JsonHandler<List<TElement>>
{
    private readonly JsonHandler<TElement> element;

    public ListHandler(JsonHandler<TElement> element) => this.element = element;

    public override List<TElement> Read(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Null) return null!;
        if (reader.TokenType != JsonTokenType.StartArray) throw JsonErrors.WrongKind(ref reader, field, "an array");
        var list = new List<TElement>();
        // The element handler must stop on its value's last token, so that the next Read lands on
        // the following item or the closing bracket.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(element.Read(ref reader, field));
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<TElement> value, WriteState state)
    {
        writer.WriteStartArray();
        // The span views the list's own storage, so the list must not grow or shrink while its
        // items are written.
        if (value is not null)
            foreach (var item in CollectionsMarshal.AsSpan(value))
                element.Write(writer, item, state);
        writer.WriteEndArray();
    }
}
