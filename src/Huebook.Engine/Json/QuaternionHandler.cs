/*
 * Stores a Quaternion as an object of four floats, which pass through a stack buffer when read.
 */
using System.Numerics;
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class QuaternionHandler : JsonHandler<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[4];
        // Clearing gives each slot a defined 0 before FloatMembers.Read gets the buffer.
        v.Clear();
        FloatMembers.Read(ref reader, field, FloatMembers.Xyzw, v);
        // Slots are taken by position, so the order of Xyzw must match the constructor's
        // parameters.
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
