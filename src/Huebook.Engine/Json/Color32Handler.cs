/*
 * Stores a Color32 as an object with integer members r, g, b and a. Reading goes through
 * FloatMembers.ReadBytes, which accepts the members in any order.
 */
using System.Text.Json;
using Huebook.Engine.Core;

namespace Huebook.Engine.Json;

internal sealed class Color32Handler : JsonHandler<Color32>
{
    public override Color32 Read(ref Utf8JsonReader reader, string field)
    {
        Span<byte> v = stackalloc byte[4];
        // Absent members keep this zero, so {"r":255} reads as (255, 0, 0, 0), with alpha 0.
        v.Clear();
        FloatMembers.ReadBytes(ref reader, field, FloatMembers.Rgba, v);
        return new Color32(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color32 value, WriteState state)
    {
        writer.WriteStartObject();
        writer.WriteNumber(FloatMembers.R, value.R);
        writer.WriteNumber(FloatMembers.G, value.G);
        writer.WriteNumber(FloatMembers.B, value.B);
        writer.WriteNumber(FloatMembers.A, value.A);
        writer.WriteEndObject();
    }
}
