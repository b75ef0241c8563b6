/*
 * Stores an array as a JSON array by handing each item to the element type's handler. Null is not
 * kept over a round trip: it is written as [] and comes back as an empty array, while a JSON null
 * reads as null.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>A null array is stored as an empty array.</summary>
internal sealed class ArrayHandler<TElement> : JsonHandler<TElement[]>
{
    private readonly JsonHandler<TElement> element;

    public ArrayHandler(JsonHandler<TElement> element) => this.element = element;

    public override TElement[] Read(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Null) return null!;
        if (reader.TokenType != JsonTokenType.StartArray) throw JsonErrors.WrongKind(ref reader, field, "an array");
        var items = new List<TElement>();
        // The element handler starts on the item's first token and must stop on its last, or this
        // loop would resume inside the item.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            items.Add(element.Read(ref reader, field));
        return items.Count == 0 ? [] : items.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, TElement[] value, WriteState state)
    {
        writer.WriteStartArray();
        if (value is not null)
            foreach (var item in value)
                element.Write(writer, item, state);
        writer.WriteEndArray();
    }
}
