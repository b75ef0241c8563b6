/*
 * Stores a Rect as an object of four floats, which pass through a stack buffer when read.
 */
using System.Text.Json;
using Huebook.Engine.Core;

namespace Huebook.Engine.Json;

internal sealed class RectHandler : JsonHandler<Rect>
{
    public override Rect Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[4];
        // Clearing gives each slot a defined 0 before FloatMembers.Read gets the buffer.
        v.Clear();
        FloatMembers.Read(ref reader, field, FloatMembers.XyWidthHeight, v);
        // Slots are taken by position, so the order of XyWidthHeight must match the constructor's
        // parameters.
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Rect value, WriteState state)
    {
        writer.WriteStartObject();
        JsonNumbers.WriteSingle(writer, FloatMembers.X, value.X);
        JsonNumbers.WriteSingle(writer, FloatMembers.Y, value.Y);
        JsonNumbers.WriteSingle(writer, FloatMembers.Width, value.Width);
        JsonNumbers.WriteSingle(writer, FloatMembers.Height, value.Height);
        writer.WriteEndObject();
    }
}
