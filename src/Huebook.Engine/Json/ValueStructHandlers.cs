/*
 * Stores small vector, colour and rectangle values as JSON objects with fixed numeric members.
 * Each handler's Read clears a stack buffer, lets FloatMembers fill it by the position of a member
 * in a name table, and passes the slots to the constructor in that order; Write emits the members
 * under pre-encoded names. The order of a name table must therefore match the constructor's
 * parameters. A member missing from the JSON comes back as zero, and a token that does not start
 * an object throws.
 */
using System.Numerics;
using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>Reads small objects of named float members (vectors, colours, rectangles) without allocating.</summary>
internal static class FloatMembers
{
    /// <summary>
    /// Encoded once here, so that writing a member does not have to escape its name again.
    /// </summary>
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
    /// The index of a name is the slot its value goes to. Vector2 and Vector3 use the same table
    /// and compare only its first two or three names.
    /// </summary>
    public static readonly byte[][] Xyzw = ["x"u8.ToArray(), "y"u8.ToArray(), "z"u8.ToArray(), "w"u8.ToArray()];
    public static readonly byte[][] Rgba = ["r"u8.ToArray(), "g"u8.ToArray(), "b"u8.ToArray(), "a"u8.ToArray()];
    /// <summary>
    /// Follows the parameter order of the Rect constructor, which takes the slots as they stand.
    /// </summary>
    public static readonly byte[][] XyWidthHeight = ["x"u8.ToArray(), "y"u8.ToArray(), "width"u8.ToArray(), "height"u8.ToArray()];

    /// <summary>Fills <paramref name="values"/> from the members named in <paramref name="names"/> (same order);
    /// missing members keep their value, unknown members are skipped.</summary>
    public static void Read(ref Utf8JsonReader reader, string field, byte[][] names, scoped Span<float> values)
    {
        // The reader must already stand on the opening brace; a JSON null or an array ends here
        // too.
        if (reader.TokenType != JsonTokenType.StartObject) throw JsonErrors.WrongKind(ref reader, field, "an object");
        // Values under unknown names are consumed whole, so the EndObject that stops the loop is
        // this object's own, and the reader is left standing on it.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // The name can only be compared while the reader is on the property name, so the slot
            // is looked up before moving on to the value.
            int index = IndexOf(ref reader, names, values.Length);
            reader.Read();
            // On a nested object or array Skip moves to its closing token; on a plain value it
            // does nothing, and the loop's next Read moves on. When a known member appears twice,
            // the later value overwrites the earlier one.
            if (index < 0) reader.Skip();
            else values[index] = JsonNumbers.ReadSingle(ref reader, field);
        }
    }

    /// <summary>
    /// Does the same as Read for byte channels. The bounds 0 and 255 go to ReadInteger, and the
    /// cast to byte relies on its result lying between them.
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
    /// Compares only the first count names, so the table may be longer than the target but not
    /// shorter. Reading a Vector2 from x, y and z gives -1 for z, which the caller skips. The
    /// comparison is case-sensitive: "X" does not match "x".
    /// </summary>
    private static int IndexOf(ref Utf8JsonReader reader, byte[][] names, int count)
    {
        for (int i = 0; i < count; i++)
            if (reader.ValueTextEquals(names[i])) return i;
        return -1;
    }
}

internal sealed class Vector2Handler : JsonHandler<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[2];
        // The language does not promise that stackalloc memory is zeroed, and Read leaves the
        // slots of missing members alone. Clearing first makes them 0: an object holding only y =
        // 3 reads as (0, 3).
        v.Clear();
        FloatMembers.Read(ref reader, field, FloatMembers.Xyzw, v);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, WriteState state)
    {
        writer.WriteStartObject();
        JsonNumbers.WriteSingle(writer, FloatMembers.X, value.X);
        JsonNumbers.WriteSingle(writer, FloatMembers.Y, value.Y);
        writer.WriteEndObject();
    }
}

internal sealed class Vector3Handler : JsonHandler<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[3];
        // Keeps missing members at 0 instead of whatever the stack held.
        v.Clear();
        FloatMembers.Read(ref reader, field, FloatMembers.Xyzw, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, WriteState state)
    {
        writer.WriteStartObject();
        JsonNumbers.WriteSingle(writer, FloatMembers.X, value.X);
        JsonNumbers.WriteSingle(writer, FloatMembers.Y, value.Y);
        JsonNumbers.WriteSingle(writer, FloatMembers.Z, value.Z);
        writer.WriteEndObject();
    }
}

internal sealed class Vector4Handler : JsonHandler<Vector4>
{
    public override Vector4 Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[4];
        // Needed for missing members, W among them, which then read as 0.
        v.Clear();
        FloatMembers.Read(ref reader, field, FloatMembers.Xyzw, v);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Vector4 value, WriteState state)
    {
        writer.WriteStartObject();
        JsonNumbers.WriteSingle(writer, FloatMembers.X, value.X);
        JsonNumbers.WriteSingle(writer, FloatMembers.Y, value.Y);
        JsonNumbers.WriteSingle(writer, FloatMembers.Z, value.Z);
        JsonNumbers.WriteSingle(writer, FloatMembers.W, value.W);
        writer.WriteEndObject();
    }
}

internal sealed class QuaternionHandler : JsonHandler<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[4];
        v.Clear();
        FloatMembers.Read(ref reader, field, FloatMembers.Xyzw, v);
        // The components are passed on as read, without normalising, so a missing w stays 0.
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, WriteState state)
    {
        writer.WriteStartObject();
        JsonNumbers.WriteSingle(writer, FloatMembers.X, value.X);
        JsonNumbers.WriteSingle(writer, FloatMembers.Y, value.Y);
        JsonNumbers.WriteSingle(writer, FloatMembers.Z, value.Z);
        JsonNumbers.WriteSingle(writer, FloatMembers.W, value.W);
        writer.WriteEndObject();
    }
}

internal sealed class ColorHandler : JsonHandler<Color>
{
    public override Color Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[4];
        // A missing alpha reads as 0, not as the constructor's default of 1: an object with only r
        // = 1 becomes (1, 0, 0, 0).
        v.Clear();
        FloatMembers.Read(ref reader, field, FloatMembers.Rgba, v);
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, WriteState state)
    {
        writer.WriteStartObject();
        JsonNumbers.WriteSingle(writer, FloatMembers.R, value.r);
        JsonNumbers.WriteSingle(writer, FloatMembers.G, value.g);
        JsonNumbers.WriteSingle(writer, FloatMembers.B, value.b);
        JsonNumbers.WriteSingle(writer, FloatMembers.A, value.a);
        writer.WriteEndObject();
    }
}

internal sealed class Color32Handler : JsonHandler<Color32>
{
    public override Color32 Read(ref Utf8JsonReader reader, string field)
    {
        // The buffer is bytes, so channels go through the integer reader and are not scaled from
        // 0..1.
        Span<byte> v = stackalloc byte[4];
        v.Clear();
        FloatMembers.ReadBytes(ref reader, field, FloatMembers.Rgba, v);
        return new Color32(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color32 value, WriteState state)
    {
        writer.WriteStartObject();
        // Channels are written as whole numbers from 0 to 255, the form ReadBytes takes back.
        writer.WriteNumber(FloatMembers.R, value.r);
        writer.WriteNumber(FloatMembers.G, value.g);
        writer.WriteNumber(FloatMembers.B, value.b);
        writer.WriteNumber(FloatMembers.A, value.a);
        writer.WriteEndObject();
    }
}

internal sealed class RectHandler : JsonHandler<Rect>
{
    public override Rect Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[4];
        v.Clear();
        // The third and fourth slots are the size, not the far corner, on reading and writing
        // alike.
        FloatMembers.Read(ref reader, field, FloatMembers.XyWidthHeight, v);
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Rect value, WriteState state)
    {
        writer.WriteStartObject();
        JsonNumbers.WriteSingle(writer, FloatMembers.X, value.x);
        JsonNumbers.WriteSingle(writer, FloatMembers.Y, value.y);
        JsonNumbers.WriteSingle(writer, FloatMembers.Width, value.width);
        JsonNumbers.WriteSingle(writer, FloatMembers.Height, value.height);
        writer.WriteEndObject();
    }
}
