/*
 * Stores a ulong as a JSON number, read by ReadUInt64 so that the half above long.MaxValue is
 * kept.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class UInt64Handler : JsonHandler<ulong>
{
    public override ulong Read(ref Utf8JsonReader reader, string field) => JsonNumbers.ReadUInt64(ref reader, field);
    public override void Write(Utf8JsonWriter writer, ulong value, WriteState state) => writer.WriteNumberValue(value);
}
