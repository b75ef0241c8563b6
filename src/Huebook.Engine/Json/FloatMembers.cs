/*
 * Shares the object-reading loop between the handlers of small fixed-member types. A caller passes
 * a name table and a span of defaults, and each value lands at the index of its name. The encoded
 * names serve writing, and the UTF-8 tables serve matching while reading.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>Reads small objects of named float members (vectors, colours, rectangles) without allocating.</summary>
internal static class FloatMembers
{
    public static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    public static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    public static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");
    public static readonly JsonEncodedText W = JsonEncodedText.Encode("w");
    public static readonly JsonEncodedText R = JsonEncodedText.Encode("r");
    public static readonly JsonEncodedText G = JsonEncodedText.Encode("g");
    public static readonly JsonEncodedText B = JsonEncodedText.Encode("b");
    public static readonly JsonEncodedText A = JsonEncodedText.Encode("a");
    public static readonly JsonEncodedText Width = JsonEncodedText.Encode("width");
    public static readonly JsonEncodedText Height = JsonEncodedText.Encode("height");

    /// <summary>
    /// The order in these tables fixes the span index: in XyWidthHeight, "width" fills slot 2.
    /// Reordering one would swap values in its callers without any error.
    /// </summary>
    public static readonly byte[][] Xyzw = ["x"u8.ToArray(), "y"u8.ToArray(), "z"u8.ToArray(), "w"u8.ToArray()];
    public static readonly byte[][] Rgba = ["r"u8.ToArray(), "g"u8.ToArray(), "b"u8.ToArray(), "a"u8.ToArray()];
    public static readonly byte[][] XyWidthHeight = ["x"u8.ToArray(), "y"u8.ToArray(), "width"u8.ToArray(), "height"u8.ToArray()];

    /// <summary>Fills <paramref name="values"/> from the members named in <paramref name="names"/> (same order);
    /// missing members keep their value, unknown members are skipped.</summary>
    public static void Read(ref Utf8JsonReader reader, string field, byte[][] names, scoped Span<float> values)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw JsonErrors.WrongKind(ref reader, field, "an object");
        // A member that appears twice is stored twice, so the last one wins.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // The name must be matched before the next Read, which moves the reader on to the
            // value.
            int index = IndexOf(ref reader, names, values.Length);
            reader.Read();
            // Skip steps over a whole nested object or array, so its inner names are not mistaken
            // for members of this one.
            if (index < 0) reader.Skip();
            else values[index] = JsonNumbers.ReadSingle(ref reader, field);
        }
    }

    /// <summary>
    /// Same walk as Read, but for whole-number channels; the limits 0 to 255 make the cast to byte
    /// lossless.
    /// </summary>
    public static void ReadBytes(ref Utf8JsonReader reader, string field, byte[][] names, scoped Span<byte> values)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw JsonErrors.WrongKind(ref reader, field, "an object");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            int index = IndexOf(ref reader, names, values.Length);
            reader.Read();
            if (index < 0) reader.Skip();
            else values[index] = (byte)JsonNumbers.ReadInteger(ref reader, field, 0, 255, "a colour channel 0..255");
        }
    }

    /// <summary>
    /// Only the first count names are tried, so a two-slot span with Xyzw matches x and y and
    /// treats z as unknown. The names table must hold at least count entries.
    /// </summary>
    private static int IndexOf(ref Utf8JsonReader reader, byte[][] names, int count)
    {
        for (int i = 0; i < count; i++)
            if (reader.ValueTextEquals(names[i])) return i;
        return -1;
    }
}
