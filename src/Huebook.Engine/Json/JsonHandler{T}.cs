/*
 * Bridges the untyped handler calls to the typed Read and Write; sealing the boxed forms keeps
 * both routes on the same code in each subclass.
 */
using System.Text.Json;

namespace Huebook.Engine.Json;

internal abstract class JsonHandler<T> : JsonHandler
{
    public sealed override Type Type => typeof(T);
    public abstract T Read(ref Utf8JsonReader reader, string field);
    public abstract void Write(Utf8JsonWriter writer, T value, WriteState state);

    public sealed override object? ReadBoxed(ref Utf8JsonReader reader, string field) => Read(ref reader, field);
    public sealed override void WriteBoxed(Utf8JsonWriter writer, object? value, WriteState state) => Write(writer, (T)value!, state);
}
