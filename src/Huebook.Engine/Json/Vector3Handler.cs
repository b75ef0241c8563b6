/*
 * Reads and writes a Vector3 as a JSON object holding its three components as separate number
 * members.
 */
using System.Numerics;
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class Vector3Handler : JsonHandler<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, string field)
    {
        Span<float> v = stackalloc float[3];
        // The buffer starts at zero, so a component that the read does not fill gives 0 in the
        // returned vector.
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
