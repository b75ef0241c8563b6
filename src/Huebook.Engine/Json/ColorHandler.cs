/*
 * Stores a Color as an object with float members r, g, b and a, using FloatMembers to read and
 * JsonNumbers to write each channel.
 */
using System.Text.Json;
using Huebook.Engine.Core;

namespace Huebook.Engine.Json;

internal sealed class ColorHandler : JsonHandler<Color>
{
    public override Color Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[4];
        // Absent members keep this zero, so {"g":1} reads as (0, 1, 0, 0), with alpha 0 and not 1.
        v.Clear();
        FloatMembers.Read(ref reader, field, FloatMembers.Rgba, v);
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, WriteState state)
    {
        writer.WriteStartObject();
        JsonNumbers.WriteSingle(writer, FloatMembers.R, value.R);
        JsonNumbers.WriteSingle(writer, FloatMembers.G, value.G);
        JsonNumbers.WriteSingle(writer, FloatMembers.B, value.B);
        JsonNumbers.WriteSingle(writer, FloatMembers.A, value.A);
        writer.WriteEndObject();
    }
}
