/*
 * Reads and writes a Vector2 as a JSON object with one number member per axis.
 */
using System.Numerics;
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class Vector2Handler : JsonHandler<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[2];
        // Zeroes the stack buffer first, so a component that the read leaves untouched comes back
        // as 0.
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
